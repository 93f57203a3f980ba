using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The state of the camera's controller that shakes the view: a jerky turn of a degree or so around each axis,
/// added on top of whatever else turns the camera (the head bob, a landing tilt) and taken back when it ends.
/// </summary>
public sealed class CameraShakeState : StateBehaviour
{
    /// <summary>Degrees the view jerks at most around each axis.</summary>
    public float amplitude = 1.2f;

    /// <summary>Jerks per second.</summary>
    public float frequency = 11f;

    /// <summary>Seconds over which the shake grows to full strength.</summary>
    public float fadeIn = 0.1f;

    Quaternion m_Applied = Quaternion.Identity;

    public override void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
        float time = state.NormalizedTime * state.Length;
        float strength = fadeIn > 0f ? MathF.Min(1f, time / fadeIn) : 1f;
        var shake = Offset(time, strength);
        Replace(controller.Transform, shake);
    }

    public override void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex) =>
        Replace(controller.Transform, Quaternion.Identity);

    // last pass's offset comes off before this pass's goes on, so the shake never accumulates
    void Replace(Transform t, Quaternion shake)
    {
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.Inverse(m_Applied) * shake);
        m_Applied = shake;
    }

    /// <summary>Three sines out of step per axis: irregular enough to read as a shake, and the same on every run.</summary>
    Quaternion Offset(float time, float strength)
    {
        float w = time * frequency * MathF.PI * 2f;
        float a = amplitude * strength;
        float pitch = a * (0.6f * MathF.Sin(w) + 0.4f * MathF.Sin(w * 2.3f + 1.1f));
        float yaw = a * (0.6f * MathF.Sin(w * 0.9f + 2.0f) + 0.4f * MathF.Sin(w * 1.7f + 0.4f));
        float roll = a * 0.5f * (0.6f * MathF.Sin(w * 1.3f + 4.2f) + 0.4f * MathF.Sin(w * 2.9f));
        return MathUtil.Euler(pitch, yaw, roll);
    }
}
