using DuskHouse.Engine;

namespace Game.GUI;

/// <summary>Decides how the HUD is worked from the level's controller type and the devices in use.</summary>
public static class HUDInput
{
    /// <summary>
    /// A gamepad level, or a gamepad plugged in, shows button names; the keyboard and mouse show keys, except
    /// while Alt frees the cursor so that the mouse works the on-screen controls like a finger.
    /// </summary>
    public static HUDInputMode Resolve(EControllerType controllerType)
    {
        if (controllerType == EControllerType.Gamepad)
            return HUDInputMode.Gamepad;
        var host = EngineHost.Current;
        if (host == null)
            return HUDInputMode.Touch;
        if (host.FindSystem<VirtualInput>() is { MouseMovementIgnored: true })
            return HUDInputMode.Touch;
        if (InputUtils.IsJoystickConencted())
            return HUDInputMode.Gamepad;
        if (InputUtils.IsKeyboardMouseControl())
            return HUDInputMode.KeyboardMouse;
        return HUDInputMode.Touch;
    }
}
