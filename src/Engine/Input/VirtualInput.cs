using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Named axes and buttons over the raw devices, configured by the <see cref="InputMap"/>. Sampled once per frame
/// at the start of the frame in unscaled time, so a paused game still reads its menu buttons and every fixed step
/// of a frame sees the same edges. On-screen controls add their own part through <see cref="SetVirtualAxis"/> and
/// <see cref="SetVirtualButton"/>; the kit's per-axis speed and sensitivity live here too.
/// </summary>
public sealed class VirtualInput : IEngineSystem
{
    readonly Dictionary<string, Channel> byName = new(StringComparer.Ordinal);
    readonly List<Channel> channels = new(64);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    EngineHost? host;
    bool mapLoaded;

    /// <summary>Where the current map came from.</summary>
    public string Source { get; private set; } = "";

    public void Attach(EngineHost h) => host = h;

    /// <summary>
    /// Reads content/Project/Input.yaml (or the built-in map) unless a map is in place: at the first frame, or at the
    /// first question asked before it. A broken file stops there with its place.
    /// </summary>
    void EnsureMap()
    {
        if (mapLoaded || host == null)
            return;
        var map = InputMap.Load(host);
        Apply(map);
    }

    /// <summary>Replaces the configured names; values written by on-screen controls are kept.</summary>
    public void Apply(InputMap map)
    {
        mapLoaded = true;
        for (int i = 0; i < channels.Count; i++)
            channels[i].Settings = null;
        foreach (var (name, settings) in map.Axes)
            GetOrAdd(name).Settings = settings;
        Source = map.Source;
    }

    /// <summary>
    /// While set, mouse movement feeds no axis: the mouse is acting as a finger on the on-screen controls and must not
    /// also turn the view.
    /// </summary>
    public bool MouseMovementIgnored { get; set; }

    public void BeginFrame()
    {
        if (host == null)
            return;
        EnsureMap();
        float dt = host.Time.UnscaledDeltaTime;
        var devices = host.Input;
        for (int i = 0; i < channels.Count; i++)
            channels[i].Sample(devices, dt, MouseMovementIgnored);
    }

    public IEnumerable<string> Names
    {
        get
        {
            EnsureMap();
            return byName.Keys;
        }
    }

    public bool HasName(string name)
    {
        EnsureMap();
        return byName.TryGetValue(name, out var c) && c.Settings != null;
    }

    /// <summary>How a name is bound in the current map (for showing its key); null when the map lacks it.</summary>
    public InputAxisSettings? GetSettings(string name) => byName.TryGetValue(name, out var c) ? c.Settings : null;

    // ---- reading ----

    /// <summary>Keys and gamepad smoothed by gravity and sensitivity, plus mouse movement and on-screen controls.</summary>
    public float GetAxis(string name) => Find(name)?.Axis ?? 0f;

    /// <summary>Like <see cref="GetAxis"/> without the smoothing of keys.</summary>
    public float GetAxisRaw(string name) => Find(name)?.AxisRaw ?? 0f;

    public bool GetButton(string name) => Find(name)?.Held ?? false;
    public bool GetButtonDown(string name) => Find(name) is { } c && c.Held && !c.HeldBefore;
    public bool GetButtonUp(string name) => Find(name) is { } c && !c.Held && c.HeldBefore;

    // ---- on-screen controls ----

    /// <summary>An on-screen control's share of an axis; it stays until the control writes again.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        if (name.Length > 0)
            GetOrAdd(name).VirtualAxis = value;
    }

    public void SetVirtualButton(string name, bool held)
    {
        if (name.Length > 0)
            GetOrAdd(name).VirtualHeld = held;
    }

    // ---- the kit's per-axis settings ----

    /// <summary>A multiplier movement controls apply to this axis (how fast the player walks).</summary>
    public float GetAxisSpeed(string name) => Peek(name) is { } c ? c.Speed : 1f;

    public void SetAxisSpeed(string name, float speed)
    {
        if (name.Length > 0)
            GetOrAdd(name).Speed = speed;
    }

    /// <summary>A multiplier look controls apply to this axis (how fast the view turns).</summary>
    public float GetAxisSensitivity(string name) => Peek(name) is { } c ? c.Sensitivity : 1f;

    public void SetAxisSensitivity(string name, float sensitivity)
    {
        if (name.Length > 0)
            GetOrAdd(name).Sensitivity = sensitivity;
    }

    Channel GetOrAdd(string name)
    {
        EnsureMap();
        if (!byName.TryGetValue(name, out var c))
        {
            c = new Channel();
            byName[name] = c;
            channels.Add(c);
        }
        return c;
    }

    Channel? Peek(string name)
    {
        EnsureMap();
        return byName.TryGetValue(name, out var c) ? c : null;
    }

    Channel? Find(string name)
    {
        EnsureMap();
        if (byName.TryGetValue(name, out var c))
            return c;
        if (warned.Add(name))
            EngineLog.Warning($"input name '{name}' is not in the input map ({Source})");
        return null;
    }

    sealed class Channel
    {
        public InputAxisSettings? Settings;
        public float VirtualAxis;
        public bool VirtualHeld;
        public float Speed = 1f;
        public float Sensitivity = 1f;

        float keyValue;
        float digital;
        float pad;
        float mouse;
        bool deviceHeld;

        public bool HeldBefore;
        public bool Held => deviceHeld || VirtualHeld;
        public float Axis => Math.Clamp(keyValue + pad, -1f, 1f) + mouse + VirtualAxis;
        public float AxisRaw => Math.Clamp(digital + pad, -1f, 1f) + mouse + VirtualAxis;

        public void Sample(InputDevices d, float dt, bool ignoreMouseMovement)
        {
            // the on-screen part has not been updated yet this frame, so it still reads as it ended the last one
            HeldBefore = Held;
            var s = Settings;
            if (s == null)
            {
                deviceHeld = false;
                keyValue = digital = pad = mouse = 0f;
                return;
            }

            bool pos = false, neg = false, held = false;
            for (int i = 0; i < s.Positive.Length; i++)
                pos |= d.GetKey(s.Positive[i]);
            for (int i = 0; i < s.Negative.Length; i++)
                neg |= d.GetKey(s.Negative[i]);
            for (int i = 0; i < s.MouseButtons.Length; i++)
                pos |= d.GetMouseButton(s.MouseButtons[i]);
            for (int p = 0; p < InputDevices.MaxGamepads; p++)
            {
                if (!d.IsGamepadConnected(p))
                    continue;
                for (int i = 0; i < s.PadPositive.Length; i++)
                    pos |= d.GetGamepadButton(p, s.PadPositive[i]);
                for (int i = 0; i < s.PadNegative.Length; i++)
                    neg |= d.GetGamepadButton(p, s.PadNegative[i]);
            }
            held = pos;

            digital = (pos ? 1f : 0f) - (neg ? 1f : 0f);
            if (digital != 0f)
            {
                if (s.Snap && keyValue * digital < 0f)
                    keyValue = 0f;
                keyValue = s.Sensitivity <= 0f ? digital : MathUtil.MoveTowards(keyValue, digital, s.Sensitivity * dt);
            }
            else
            {
                keyValue = s.Gravity <= 0f ? 0f : MathUtil.MoveTowards(keyValue, 0f, s.Gravity * dt);
            }

            float sign = s.Invert ? -1f : 1f;
            pad = 0f;
            if (s.PadAxis is { } axis)
            {
                for (int p = 0; p < InputDevices.MaxGamepads; p++)
                {
                    if (!d.IsGamepadConnected(p))
                        continue;
                    float v = DeadZoned(d.GetGamepadAxis(p, axis), s.DeadZone);
                    if (MathF.Abs(v) > MathF.Abs(pad))
                        pad = v;
                }
                pad *= sign;
                held |= MathF.Abs(pad) >= s.PressThreshold;
            }

            mouse = ignoreMouseMovement ? 0f : s.Mouse switch
            {
                MouseAxis.X => d.MouseDelta.X,
                MouseAxis.Y => -d.MouseDelta.Y, // window pixels grow downward; moving the mouse up looks up
                MouseAxis.Wheel => d.MouseWheel,
                _ => 0f,
            } * s.MouseSensitivity * sign;

            deviceHeld = held;
        }

        static float DeadZoned(float v, float deadZone)
        {
            float a = MathF.Abs(v);
            if (a <= deadZone)
                return 0f;
            return MathF.Sign(v) * Math.Min(1f, (a - deadZone) / Math.Max(1e-4f, 1f - deadZone));
        }
    }
}
