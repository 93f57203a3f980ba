using DuskHouse.Engine;
using Game.Settings;

namespace Game;

/// <summary>Which kind of control is in use, and the cursor.</summary>
public static class InputUtils
{
    /// <summary>A gamepad is plugged in (the desktop reports the real devices).</summary>
    public static bool IsJoystickConencted() => EngineHost.Current != null && ControlScheme.IsJoystickConnected();

    /// <summary>The keyboard and mouse are in use (no gamepad has taken over).</summary>
    public static bool IsKeyboardMouseControl() => EngineHost.Current != null && ControlScheme.IsKeyboardMouseControl();

    public static void LockCorsor() => InputAxes.LockCursor();

    public static void UnlockCorsor() => InputAxes.UnlockCursor();
}
