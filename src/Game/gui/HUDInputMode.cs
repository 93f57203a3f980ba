namespace Game.GUI;

/// <summary>How the HUD is worked right now, which decides between on-screen buttons and key or button hints.</summary>
public enum HUDInputMode
{
    /// <summary>On-screen stick, look pad and buttons (a touch screen, or the mouse acting as a finger).</summary>
    Touch = 0,

    /// <summary>No on-screen buttons; each control names its gamepad button.</summary>
    Gamepad = 1,

    /// <summary>No on-screen buttons; each control names its key.</summary>
    KeyboardMouse = 2,
}
