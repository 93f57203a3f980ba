using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The raw state of keyboard, mouse, gamepads and touches for the current frame. The backend (or a scripted
/// timeline) writes the live state; <see cref="BeginFrame"/> takes a snapshot, so a press seen by a frame is
/// seen as "down" for that whole frame, however many fixed steps it runs. Presses shorter than a frame still
/// count: a tap between two frames is down for one frame, and a held button released and pressed again between
/// two frames is up for one frame, then down again.
/// </summary>
public sealed class InputDevices
{
    public const int MaxGamepads = 4;

    readonly Buttons keys = new((int)Key.Count);
    readonly Buttons mouse = new(3);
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

    public void SetKey(Key key, bool down) => keys.Set((int)key, down);

    public void SetMouseButton(MouseButton button, bool down) => mouse.Set((int)button, down);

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
            pads[index].Buttons.ReleaseAll();
            Array.Clear(pads[index].AxesLive);
        }
    }

    public void SetGamepadButton(int index, GamepadButton button, bool down)
    {
        if ((uint)index >= MaxGamepads)
            return;
        pads[index].Buttons.Set((int)button, down);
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
        bool kbm = keys.Snapshot();
        kbm |= mouse.Snapshot();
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
            pad |= p.Buttons.Snapshot();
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

    public bool GetKey(Key key) => keys.Held((int)key);
    public bool GetKeyDown(Key key) => keys.Down((int)key);
    public bool GetKeyUp(Key key) => keys.Up((int)key);

    public bool AnyKeyDown()
    {
        // index 0 of the keys is "no key"
        if (keys.AnyDown(from: 1) || mouse.AnyDown(from: 0))
            return true;
        foreach (var p in pads)
            if (p.Buttons.AnyDown(from: 0))
                return true;
        return false;
    }

    public bool GetMouseButton(MouseButton b) => mouse.Held((int)b);
    public bool GetMouseButtonDown(MouseButton b) => mouse.Down((int)b);
    public bool GetMouseButtonUp(MouseButton b) => mouse.Up((int)b);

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
    public bool GetGamepadButton(int index, GamepadButton b) => (uint)index < MaxGamepads && pads[index].Buttons.Held((int)b);
    public bool GetGamepadButtonDown(int index, GamepadButton b) => (uint)index < MaxGamepads && pads[index].Buttons.Down((int)b);
    public bool GetGamepadButtonUp(int index, GamepadButton b) => (uint)index < MaxGamepads && pads[index].Buttons.Up((int)b);

    sealed class Gamepad
    {
        public bool ConnectedLive;
        public bool Connected;
        public string Name = "";
        public readonly Buttons Buttons = new((int)GamepadButton.Count);
        public readonly float[] AxesLive = new float[(int)GamepadAxis.Count];
        public readonly float[] Axes = new float[(int)GamepadAxis.Count];
    }

    /// <summary>
    /// One device's buttons: the live state the backend writes, what happened to it since the last frame, and the
    /// frame's snapshot with the one before it.
    /// </summary>
    sealed class Buttons(int count)
    {
        readonly bool[] live = new bool[count];
        readonly bool[] pressedSince = new bool[count];
        readonly bool[] releasedSince = new bool[count];
        // a press that came after a release in the same gap, shown one frame late so both edges are seen
        readonly bool[] pressLater = new bool[count];
        readonly bool[] now = new bool[count];
        readonly bool[] before = new bool[count];

        public void Set(int i, bool down)
        {
            if (down == live[i])
                return;
            live[i] = down;
            if (down)
                pressedSince[i] = true;
            else
                releasedSince[i] = true;
        }

        public void ReleaseAll()
        {
            for (int i = 0; i < live.Length; i++)
                Set(i, false);
        }

        /// <summary>Takes the frame's snapshot; true when any button is held in it.</summary>
        public bool Snapshot()
        {
            bool any = false;
            for (int i = 0; i < now.Length; i++)
            {
                bool was = now[i];
                before[i] = was;
                bool next;
                if (pressLater[i])
                {
                    next = true;
                    pressLater[i] = false;
                }
                else if (was && releasedSince[i])
                {
                    // released, and perhaps pressed again, since the last frame: up now, down next frame if so
                    next = false;
                    pressLater[i] = live[i];
                }
                else
                    next = live[i] || pressedSince[i];
                now[i] = next;
                pressedSince[i] = releasedSince[i] = false;
                any |= next;
            }
            return any;
        }

        public bool Held(int i) => now[i];
        public bool Down(int i) => now[i] && !before[i];
        public bool Up(int i) => !now[i] && before[i];

        public bool AnyDown(int from)
        {
            for (int i = from; i < now.Length; i++)
                if (now[i] && !before[i])
                    return true;
            return false;
        }
    }
}
