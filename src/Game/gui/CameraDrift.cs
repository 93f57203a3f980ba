using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>
/// Lets a menu camera float slowly about where it was placed, as if someone stood watching and breathing: a
/// gentle sway of position and a slow turn, on waves of different lengths so the motion never visibly repeats.
/// </summary>
public sealed class CameraDrift : BaseBehaviour
{
    /// <summary>Metres of sway along each axis.</summary>
    public Vector3 Amplitude = new(0.6f, 0.15f, 0.3f);

    /// <summary>Degrees of slow turn: pitch, yaw, roll.</summary>
    public Vector3 TurnAmplitude = new(1.2f, 4f, 0.6f);

    /// <summary>Seconds of the longest wave; the others are shorter fractions of it.</summary>
    public float Period = 24f;

    Vector3 m_BasePosition;
    Vector3 m_BaseEuler;
    float m_Time;

    public override void OnStart()
    {
        base.OnStart();
        m_BasePosition = Transform.LocalPosition;
        m_BaseEuler = Transform.LocalEulerAngles;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        m_Time += Host.Time.UnscaledDeltaTime;
        float w = MathF.Tau / Math.Max(1f, Period);
        float t = m_Time * w;
        var sway = new Vector3(
            MathF.Sin(t) * Amplitude.X,
            MathF.Sin(t * 1.7f + 1.3f) * Amplitude.Y,
            MathF.Sin(t * 0.6f + 0.4f) * Amplitude.Z);
        var turn = new Vector3(
            MathF.Sin(t * 1.3f + 2.1f) * TurnAmplitude.X,
            MathF.Sin(t * 0.8f + 0.7f) * TurnAmplitude.Y,
            MathF.Sin(t * 0.5f) * TurnAmplitude.Z);
        Transform.LocalPosition = m_BasePosition + sway;
        Transform.LocalEulerAngles = m_BaseEuler + turn;
    }
}
