using DuskHouse.Engine;

namespace Game.Settings;

/// <summary>
/// Which control scheme is in use, read live from the engine's input every call, so plugging a gamepad in
/// mid-game switches the sensitivity and tutorial records at once.
/// </summary>
public static class ControlScheme
{
    public static bool IsJoystickConnected()
    {
        var host = EngineHost.Current;
        return host != null && host.Input.ConnectedGamepadCount > 0;
    }

    /// <summary>Keyboard and mouse: no gamepad, and a mouse is there to look with.</summary>
    public static bool IsKeyboardMouseControl()
    {
        var host = EngineHost.Current;
        return host != null && host.Input.MousePresent && host.Input.ConnectedGamepadCount == 0;
    }
}
