using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The game's entry point to input: named axes and buttons of the input map, raw keys and mouse buttons,
/// and the cursor. Reaches the host bound to the calling thread.
/// </summary>
public static class InputAxes
{
    static EngineHost Host => EngineHost.Require;
    static VirtualInput Virtual => Host.GetSystem<VirtualInput>();
    static InputDevices Devices => Host.Input;

    public static float GetAxis(string name) => Virtual.GetAxis(name);
    public static float GetAxisRaw(string name) => Virtual.GetAxisRaw(name);
    public static bool GetButton(string name) => Virtual.GetButton(name);

    /// <summary>True for the frame in which the button went down, in every fixed step of that frame.</summary>
    public static bool GetButtonDown(string name) => Virtual.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Virtual.GetButtonUp(name);

    public static bool GetKey(Key key) => Devices.GetKey(key);
    public static bool GetKeyDown(Key key) => Devices.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Devices.GetKeyUp(key);
    public static bool AnyKeyDown => Devices.AnyKeyDown();

    public static bool GetMouseButton(MouseButton button) => Devices.GetMouseButton(button);
    public static bool GetMouseButtonDown(MouseButton button) => Devices.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(MouseButton button) => Devices.GetMouseButtonUp(button);
    public static bool GetMouseButton(int button) => Devices.GetMouseButton((MouseButton)button);
    public static bool GetMouseButtonDown(int button) => Devices.GetMouseButtonDown((MouseButton)button);
    public static bool GetMouseButtonUp(int button) => Devices.GetMouseButtonUp((MouseButton)button);

    /// <summary>In window pixels, +Y down.</summary>
    public static Vector2 MousePosition => Devices.MousePosition;
    public static int TouchCount => Devices.TouchCount;
    public static Touch GetTouch(int index) => Devices.Touches[index];

    public static bool IsGamepadConnected => Devices.ConnectedGamepadCount > 0;

    // ---- the control kit's per-axis settings ----

    public static float GetAxisSpeed(string name) => Virtual.GetAxisSpeed(name);
    public static void SetAxisSpeed(string name, float speed) => Virtual.SetAxisSpeed(name, speed);
    public static float GetAxisSensitivity(string name) => Virtual.GetAxisSensitivity(name);
    public static void SetAxisSensitivity(string name, float sensitivity) => Virtual.SetAxisSensitivity(name, sensitivity);

    // ---- cursor ----

    /// <summary>Play: the cursor is held in the window and hidden, and the mouse turns the view.</summary>
    public static void LockCursor()
    {
        Application.CursorLocked = true;
        Application.CursorVisible = false;
    }

    /// <summary>Menus: the cursor is free and shown, and the mouse points at widgets.</summary>
    public static void UnlockCursor()
    {
        Application.CursorLocked = false;
        Application.CursorVisible = true;
    }
}
