using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Turns the view from two named axes: yaw on <see cref="YawTarget"/> (the body, or a hiding place's camera
/// holder), pitch on <see cref="PitchTarget"/> (the camera under it). Each axis is scaled by its sensitivity in
/// the input map's kit settings, so setting a look sensitivity changes how fast the view turns.
/// </summary>
public sealed class LookControl : Behaviour
{
    /// <summary>The axes read: mouse and touch-pad names report a movement per frame, stick names a rate.</summary>
    public string HorizontalAxis = "HorizontalLook";
    public string VerticalAxis = "VerticalLook";

    /// <summary>True when the axes are stick deflections: degrees per second at full deflection rather than per frame.</summary>
    public bool PerSecond;

    /// <summary>Degrees per unit of axis (before the axis sensitivity).</summary>
    public float DegreesPerUnit = 1f;

    /// <summary>
    /// Stick axes read besides the main ones, as a rate: a gamepad still looks around in a level laid out for the
    /// mouse and fingers. Empty names read nothing.
    /// </summary>
    public string StickHorizontalAxis = "";
    public string StickVerticalAxis = "";

    /// <summary>Degrees per second at full stick deflection, per unit of the main axes' sensitivity.</summary>
    public float StickDegreesPerSecond = 10f;

    /// <summary>The transform that turns left and right; its own transform when not set.</summary>
    public Transform? YawTarget;

    /// <summary>The transform that tilts up and down; nothing tilts when not set.</summary>
    public Transform? PitchTarget;

    public float MinPitch = -80f;
    public float MaxPitch = 80f;

    /// <summary>Accepts input; an inactive control leaves the view where it is.</summary>
    public bool Active = true;

    float pitch;

    public float Pitch => pitch;

    protected internal override void OnCreate()
    {
        if (PitchTarget != null)
            pitch = MathUtil.WrapAngle(PitchTarget.LocalEulerAngles.X);
    }

    protected internal override void OnFrame()
    {
        if (!Active || Host.Time.TimeScale <= 0f)
            return;
        var input = Host.GetSystem<VirtualInput>();
        float scale = DegreesPerUnit * (PerSecond ? Host.Time.DeltaTime : 1f);
        float yaw = input.GetAxis(HorizontalAxis) * input.GetAxisSensitivity(HorizontalAxis) * scale;
        float up = input.GetAxis(VerticalAxis) * input.GetAxisSensitivity(VerticalAxis) * scale;
        if (StickHorizontalAxis.Length > 0)
            yaw += input.GetAxis(StickHorizontalAxis) * input.GetAxisSensitivity(HorizontalAxis) * StickDegreesPerSecond * Host.Time.DeltaTime;
        if (StickVerticalAxis.Length > 0)
            up += input.GetAxis(StickVerticalAxis) * input.GetAxisSensitivity(VerticalAxis) * StickDegreesPerSecond * Host.Time.DeltaTime;
        Turn(yaw, up);
    }

    /// <summary>Turns by <paramref name="yawDegrees"/> (positive to the right) and tilts up by <paramref name="upDegrees"/>.</summary>
    public void Turn(float yawDegrees, float upDegrees)
    {
        var yawTarget = YawTarget ?? Transform;
        if (yawDegrees != 0f)
            yawTarget.LocalRotation = MathUtil.AngleAxis(yawDegrees, Vector3.UnitY) * yawTarget.LocalRotation;
        if (PitchTarget != null && upDegrees != 0f)
        {
            // a positive rotation about X tips +Z downward, so looking up is a negative pitch
            pitch = Math.Clamp(pitch - upDegrees, MinPitch, MaxPitch);
            PitchTarget.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
        }
    }

    /// <summary>Levels the view (after leaving a hiding place, on respawn).</summary>
    public void ResetPitch()
    {
        pitch = 0f;
        if (PitchTarget != null)
            PitchTarget.LocalRotation = Quaternion.Identity;
    }
}
