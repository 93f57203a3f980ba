namespace DuskHouse.Engine;

/// <summary>
/// How one named axis or button of the input map is fed, as written in content/Project/Input.yaml. Every source
/// is optional; a name with only positive keys is a plain button.
/// </summary>
public sealed class InputAxisSettings
{
    /// <summary>Keys that push the axis to +1 and hold the button.</summary>
    public Key[] Positive = [];

    /// <summary>Keys that push the axis to -1.</summary>
    public Key[] Negative = [];

    /// <summary>Mouse buttons that hold the button (and push the axis to +1).</summary>
    public MouseButton[] MouseButtons = [];

    /// <summary>Gamepad buttons that push to +1 and hold the button (any connected pad).</summary>
    public GamepadButton[] PadPositive = [];

    /// <summary>Gamepad buttons that push to -1.</summary>
    public GamepadButton[] PadNegative = [];

    /// <summary>Mouse movement this axis follows; its value is the frame's movement times <see cref="MouseSensitivity"/>.</summary>
    public MouseAxis Mouse = MouseAxis.None;
    public float MouseSensitivity = 0.1f;

    /// <summary>A gamepad stick or trigger this axis follows, with its dead zone.</summary>
    public GamepadAxis? PadAxis;
    public float DeadZone = 0.19f;

    /// <summary>Flips the mouse and gamepad parts (keys say their direction themselves).</summary>
    public bool Invert;

    /// <summary>How fast keys push the axis toward +-1, and how fast it falls back when released (units per second).</summary>
    public float Sensitivity = 3f;
    public float Gravity = 3f;

    /// <summary>Pressing the opposite direction starts from 0 instead of sliding through it.</summary>
    public bool Snap = true;

    /// <summary>A stick or trigger past this deflection also holds the button.</summary>
    public float PressThreshold = 0.5f;
}
