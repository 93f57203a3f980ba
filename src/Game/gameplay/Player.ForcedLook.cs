using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

// Seized by the enemy: the view turns to it for up to a second, holds two seconds, then the seizure kills. Kept as
// plain state stepped once a frame after the frame hooks (where a routine would resume), so a seizure allocates
// nothing.
public partial class Player
{
    enum ForcedLookPhase { None, Turning, Holding }

    ForcedLookPhase m_ForcedLook;
    Vector3 m_ForcedLookDirection;
    float m_ForcedTurnLeft, m_ForcedHoldLeft;
    int m_ForcedLookStartFrame;

    void BeginForcedLook(Transform target)
    {
        var targetDir = target.Position - Position;
        m_ForcedLookDirection = MathUtil.SafeNormalize(new Vector3(targetDir.X, 0f, targetDir.Z));
        ResetPlayerCamera();
        m_ForcedTurnLeft = 1f;
        m_ForcedLook = ForcedLookPhase.Turning;
        m_ForcedLookStartFrame = Host.Time.FrameCount;
        StepForcedLook();
    }

    void EndForcedLook() => m_ForcedLook = ForcedLookPhase.None;

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        // the first step ran when the seizure began; the next one is due the frame after
        if (m_ForcedLook != ForcedLookPhase.None && Host.Time.FrameCount > m_ForcedLookStartFrame)
            StepForcedLook();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        EndForcedLook();
    }

    /// <summary>Runs the look on to its next frame's wait: a turn step, a hold step, or the end.</summary>
    void StepForcedLook()
    {
        float dt = Host.Time.DeltaTime;
        if (m_ForcedLook == ForcedLookPhase.Turning)
        {
            var flatTarget = m_ForcedLookDirection;
            if (m_ForcedTurnLeft > 0f && flatTarget != Vector3.Zero)
            {
                bool facing = false;
                var forward = MathUtil.SafeNormalize(new Vector3(Forward.X, 0f, Forward.Z));
                if (forward != Vector3.Zero)
                {
                    var from = MathUtil.LookRotation(forward, Vector3.UnitY);
                    var to = MathUtil.LookRotation(flatTarget, Vector3.UnitY);
                    Transform.Rotation = MathUtil.Slerp(from, to, 10f * dt);
                    forward = MathUtil.SafeNormalize(new Vector3(Forward.X, 0f, Forward.Z));
                    facing = MathUtil.Angle(forward, flatTarget) < 10f;
                }
                if (!facing)
                {
                    m_ForcedTurnLeft -= dt;
                    return;
                }
            }
            m_ForcedLook = ForcedLookPhase.Holding;
            m_ForcedHoldLeft = 2f;
        }
        if (m_ForcedHoldLeft > 0f && IsAlive)
        {
            m_ForcedHoldLeft -= dt;
            return;
        }
        m_ForcedLook = ForcedLookPhase.None;
        // the kill deactivates the player, which must not happen inside this step; the next frame's update does it
        if (m_ForcedHoldLeft <= 0f && IsAlive)
            m_KillSeized = true;
    }
}
