using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The raw state of keyboard, mouse, gamepads and touches for the current frame. The backend (or a scripted
/// timeline) writes the live state; <see cref="BeginFrame"/> takes a snapshot, so a press seen by a frame is
/// seen as "down" for that whole frame, however many fixed steps it runs.
/// </summary>
public sealed class InputDevices
{
    public const int MaxGamepads = 4;

    readonly bool[] keysLive = new bool[(int)Key.Count];
    readonly bool[] keys = new bool[(int)Key.Count];
    readonly bool[] keysPrev = new bool[(int)Key.Count];
    readonly bool[] keysPressedLive = new bool[(int)Key.Count];
    readonly bool[] mouseLive = new bool[3];
    readonly bool[] mouse = new bool[3];
    readonly bool[] mousePrev = new bool[3];
    readonly bool[] mousePressedLive = new bool[3];
    readonly Gamepad[] pads = [new(), new(), new(), new()];
    readonly List<Touch> touchesLive = new(10);
    readonly List<Touch> touches = new(10);
    Vector2 mousePositionLive;
    Vector2 mouseDeltaLive;
    float wheelLive;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool MousePresent { get; set; } = true;

    /// <summary>Any key, button or stick moved in this frame (for choosing which controls to show).</summary>
    public bool AnyKeyboardOrMouseThisFrame { get; private set; }
    public bool AnyGamepadThisFrame { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    // ---- written by the backend ----

    public void SetKey(Key key, bool down)
    {
        keysLive[(int)key] = down;
        if (down)
            keysPressedLive[(int)key] = true;
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        mouseLive[(int)button] = down;
        if (down)
            mousePressedLive[(int)button] = true;
    }

    public void SetMousePosition(Vector2 position) => mousePositionLive = position;
    public void AddMouseDelta(Vector2 delta) => mouseDeltaLive += delta;
    public void AddMouseWheel(float amount) => wheelLive += amount;

    public void SetGamepadConnected(int index, bool connected, string name = "Gamepad")
    {
        if ((uint)index >= MaxGamepads)
            return;
        pads[index].ConnectedLive = connected;
        pads[index].Name = name;
        if (!connected)
        {
            Array.Clear(pads[index].ButtonsLive);
            Array.Clear(pads[index].AxesLive);
        }
    }

    public void SetGamepadButton(int index, GamepadButton button, bool down)
    {
        if ((uint)index >= MaxGamepads)
            return;
        pads[index].ButtonsLive[(int)button] = down;
        if (down)
            pads[index].PressedLive[(int)button] = true;
    }

    public void SetGamepadAxis(int index, GamepadAxis axis, float value)
    {
        if ((uint)index < MaxGamepads)
            pads[index].AxesLive[(int)axis] = value;
    }

    public void SetTouches(IReadOnlyList<Touch> current)
    {
        touchesLive.Clear();
        for (int i = 0; i < current.Count; i++)
            touchesLive.Add(current[i]);
    }

    /// <summary>Takes the frame's snapshot of the live state.</summary>
    public void BeginFrame()
    {
        bool kbm = false;
        for (int i = 0; i < keys.Length; i++)
        {
            keysPrev[i] = keys[i];
            // a press and release between two frames still shows as one frame down
            keys[i] = keysLive[i] || keysPressedLive[i];
            keysPressedLive[i] = false;
            kbm |= keys[i];
        }
        for (int i = 0; i < mouse.Length; i++)
        {
            mousePrev[i] = mouse[i];
            mouse[i] = mouseLive[i] || mousePressedLive[i];
            mousePressedLive[i] = false;
            kbm |= mouse[i];
        }
        MouseDelta = mouseDeltaLive;
        mouseDeltaLive = Vector2.Zero;
        MousePosition = mousePositionLive;
        MouseWheel = wheelLive;
        wheelLive = 0;
        kbm |= MouseDelta != Vector2.Zero || MouseWheel != 0;
        AnyKeyboardOrMouseThisFrame = kbm;

        bool pad = false;
        foreach (var p in pads)
        {
            p.Connected = p.ConnectedLive;
            for (int b = 0; b < p.Buttons.Length; b++)
            {
                p.ButtonsPrev[b] = p.Buttons[b];
                p.Buttons[b] = p.ButtonsLive[b] || p.PressedLive[b];
                p.PressedLive[b] = false;
                pad |= p.Buttons[b];
            }
            for (int a = 0; a < p.Axes.Length; a++)
            {
                p.Axes[a] = p.AxesLive[a];
                pad |= MathF.Abs(p.Axes[a]) > 0.3f;
            }
        }
        AnyGamepadThisFrame = pad;

        touches.Clear();
        touches.AddRange(touchesLive);
    }

    // ---- read by the game ----

    public bool GetKey(Key key) => keys[(int)key];
    public bool GetKeyDown(Key key) => keys[(int)key] && !keysPrev[(int)key];
    public bool GetKeyUp(Key key) => !keys[(int)key] && keysPrev[(int)key];

    public bool AnyKeyDown()
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i] && !keysPrev[i])
                return true;
        for (int i = 0; i < mouse.Length; i++)
            if (mouse[i] && !mousePrev[i])
                return true;
        foreach (var p in pads)
            for (int b = 0; b < p.Buttons.Length; b++)
                if (p.Buttons[b] && !p.ButtonsPrev[b])
                    return true;
        return false;
    }

    public bool GetMouseButton(MouseButton b) => mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => mouse[(int)b] && !mousePrev[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !mouse[(int)b] && mousePrev[(int)b];

    public bool IsGamepadConnected(int index) => (uint)index < MaxGamepads && pads[index].Connected;

    public int ConnectedGamepadCount
    {
        get
        {
            int n = 0;
            foreach (var p in pads)
                if (p.Connected)
                    n++;
            return n;
        }
    }

    public string GamepadName(int index) => (uint)index < MaxGamepads ? pads[index].Name : "";

    public float GetGamepadAxis(int index, GamepadAxis axis) => (uint)index < MaxGamepads ? pads[index].Axes[(int)axis] : 0f;
    public bool GetGamepadButton(int index, GamepadButton b) => (uint)index < MaxGamepads && pads[index].Buttons[(int)b];
    public bool GetGamepadButtonDown(int index, GamepadButton b) => (uint)index < MaxGamepads && pads[index].Buttons[(int)b] && !pads[index].ButtonsPrev[(int)b];
    public bool GetGamepadButtonUp(int index, GamepadButton b) => (uint)index < MaxGamepads && !pads[index].Buttons[(int)b] && pads[index].ButtonsPrev[(int)b];

    sealed class Gamepad
    {
        public bool ConnectedLive;
        public bool Connected;
        public string Name = "";
        public readonly bool[] ButtonsLive = new bool[(int)GamepadButton.Count];
        public readonly bool[] PressedLive = new bool[(int)GamepadButton.Count];
        public readonly bool[] Buttons = new bool[(int)GamepadButton.Count];
        public readonly bool[] ButtonsPrev = new bool[(int)GamepadButton.Count];
        public readonly float[] AxesLive = new float[(int)GamepadAxis.Count];
        public readonly float[] Axes = new float[(int)GamepadAxis.Count];
    }
}
