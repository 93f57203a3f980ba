using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>What the player's body is doing, as the head bob sees it.</summary>
public enum HeadBobState
{
    Idle,
    Walking,
    Running,
    OnJump,
}

/// <summary>
/// The gentle sway of the first-person camera while walking. It computes a small offset that the character
/// controller adds to the camera's resting place, and owns the camera's local rotation: a slight roll in step
/// with the offset, and easing back to level after a landing tilt. The controller switches it off while the body
/// is airborne and on again after the landing.
/// </summary>
public sealed class HeadBobController : BaseBehaviour
{
    /// <summary>Bob cycles per second while walking; running quickens it by the run factor.</summary>
    [Serialized] float m_Frequency = 1.7f;
    [Serialized] float m_RunFactor = 1.4f;

    /// <summary>Metres the camera rises and falls, and sways to each side, at full bob.</summary>
    [Serialized] float m_VerticalAmount = 0.03f;
    [Serialized] float m_HorizontalAmount = 0.015f;

    /// <summary>Degrees of roll at the side of each step.</summary>
    [Serialized] float m_RollAmount = 0.5f;

    /// <summary>How quickly (per second) the bob fades in and out when starting and stopping.</summary>
    [Serialized] float m_FadeSpeed = 4f;

    /// <summary>How quickly (per second) the camera's rotation returns to level, e.g. after a landing tilt.</summary>
    [Serialized] float m_Recovery = 6f;

    float m_Phase;
    float m_Weight;

    public HeadBobState State { get; set; }

    /// <summary>The most the bob lifts the camera above its resting place, in metres.</summary>
    public float HighestRise => m_VerticalAmount * 0.5f;

    /// <summary>The camera's displacement from its resting place, in the camera parent's space.</summary>
    public Vector3 Offset { get; private set; }

    public override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Host.Time.DeltaTime;
        if (dt <= 0f)
            return;
        bool moving = State is HeadBobState.Walking or HeadBobState.Running;
        m_Weight = MathUtil.MoveTowards(m_Weight, moving ? 1f : 0f, m_FadeSpeed * dt);
        float speed = State == HeadBobState.Running ? m_RunFactor : 1f;
        m_Phase += dt * m_Frequency * speed * MathF.PI * 2f;
        if (m_Phase > MathF.PI * 2f)
            m_Phase -= MathF.PI * 2f;

        // two rises per cycle (one per foot), one sway to each side
        float side = MathF.Sin(m_Phase);
        float rise = MathF.Abs(MathF.Sin(m_Phase)) - 0.5f;
        Offset = new Vector3(side * m_HorizontalAmount, rise * m_VerticalAmount, 0f) * m_Weight;

        var rest = MathUtil.Euler(0f, 0f, -side * m_RollAmount * m_Weight);
        Transform.LocalRotation = MathUtil.Slerp(Transform.LocalRotation, rest, m_Recovery * dt);
    }
}
