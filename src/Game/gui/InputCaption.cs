using DuskHouse.Engine;

namespace Game.GUI;

/// <summary>
/// The name printed on the key or gamepad button bound to a named input, read from the input map, so a hint
/// follows a rebinding in content/Project/Input.yaml. Names are fixed strings: nothing is built per frame.
/// </summary>
public static class InputCaption
{
    /// <summary>The first key (or mouse button) of the name for the keyboard, its first pad button for a gamepad; "" when unbound.</summary>
    public static string For(InputAxisSettings? settings, HUDInputMode mode)
    {
        if (settings == null)
            return "";
        if (mode == HUDInputMode.Gamepad)
            return settings.PadPositive.Length > 0 ? Name(settings.PadPositive[0]) : "";
        if (settings.Positive.Length > 0)
            return Name(settings.Positive[0]);
        return settings.MouseButtons.Length > 0 ? Name(settings.MouseButtons[0]) : "";
    }

    public static string For(string inputName, HUDInputMode mode) =>
        For(EngineHost.Current?.GetSystem<VirtualInput>().GetSettings(inputName), mode);

    public static string Name(Key key) => key switch
    {
        >= Key.A and <= Key.Z => Letters[key - Key.A],
        >= Key.Alpha0 and <= Key.Alpha9 => Digits[key - Key.Alpha0],
        >= Key.Keypad0 and <= Key.Keypad9 => KeypadDigits[key - Key.Keypad0],
        >= Key.F1 and <= Key.F12 => FunctionKeys[key - Key.F1],
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.KeypadEnter => "Num Enter",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Tab => "Tab",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Insert => "Ins",
        Key.Delete => "Del",
        Key.Home => "Home",
        Key.End => "End",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Grave => "`",
        _ => "",
    };

    public static string Name(MouseButton button) => button switch
    {
        MouseButton.Left => "LMB",
        MouseButton.Right => "RMB",
        _ => "MMB",
    };

    /// <summary>The letters of a common pad layout (south A, east B, west X, north Y).</summary>
    public static string Name(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "LS",
        GamepadButton.RightStick => "RS",
        GamepadButton.DpadUp => "D-pad \u2191",
        GamepadButton.DpadDown => "D-pad \u2193",
        GamepadButton.DpadLeft => "D-pad \u2190",
        GamepadButton.DpadRight => "D-pad \u2192",
        GamepadButton.Guide => "Guide",
        _ => "",
    };

    static readonly string[] Letters = Enumerable.Range(0, 26).Select(i => ((char)('A' + i)).ToString()).ToArray();
    static readonly string[] Digits = Enumerable.Range(0, 10).Select(i => i.ToString()).ToArray();
    static readonly string[] KeypadDigits = Enumerable.Range(0, 10).Select(i => "Num " + i).ToArray();
    static readonly string[] FunctionKeys = Enumerable.Range(1, 12).Select(i => "F" + i).ToArray();
}
