using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The dead player's view sinking to the floor: the camera drops, rolls onto its side and settles.</summary>
public sealed class DeadCameraSlump : BaseBehaviour
{
    /// <summary>Where the camera comes to rest, in its parent's space, and how it lies there (Euler degrees).</summary>
    [Serialized] Vector3 m_RestPosition = new(0.1f, 0.22f, 0.15f);
    [Serialized] Vector3 m_RestRotation = new(-12f, 20f, 78f);

    /// <summary>Seconds from standing to lying.</summary>
    [Serialized] float m_Duration = 0.9f;

    Vector3 m_StartPosition;
    Quaternion m_StartRotation;
    float m_Time;

    public override void OnStart()
    {
        base.OnStart();
        m_StartPosition = Transform.LocalPosition;
        m_StartRotation = Transform.LocalRotation;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Time >= m_Duration)
            return;
        m_Time = MathF.Min(m_Duration, m_Time + Host.Time.DeltaTime);
        float t = m_Duration > 0f ? m_Time / m_Duration : 1f;
        // knees give first, so the fall speeds up like a body dropping
        float fall = t * t;
        float roll = MathUtil.SmoothStep(0f, 1f, t);
        Transform.LocalPosition = Vector3.Lerp(m_StartPosition, m_RestPosition, fall);
        Transform.LocalRotation = MathUtil.Slerp(m_StartRotation, MathUtil.Euler(m_RestRotation), roll);
    }
}
