using System.Globalization;
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A scripted timeline of input events, replayed into <see cref="InputDevices"/> by time. One event per line:
/// <code>
/// # seconds since start, then the event
/// 0.5  key down W
/// 2.5  key up W
/// 1.0  mouse move 300 0 0.5     # a relative move, spread over 0.5 s (optional)
/// 1.0  mouse pos 640 360
/// 1.2  mouse down left          # left, right, middle
/// 1.3  mouse up left
/// 1.4  click 640 360            # move there, press, release next frame
/// 1.5  wheel -1
/// 2.0  pad connect 0
/// 2.1  pad down 0 South         # South East West North LeftShoulder ... DpadUp ... Start
/// 2.2  pad up 0 South
/// 2.3  pad axis 0 LeftY 1       # LeftX LeftY RightX RightY (+Y up), LeftTrigger RightTrigger
/// 9.0  quit
/// </code>
/// </summary>
public sealed class InputScript
{
    readonly List<Event> events;
    readonly List<Spread> spreads = new();
    int next;

    InputScript(List<Event> events) => this.events = events;

    public int Count => events.Count;

    /// <summary>True once a "quit" event has been replayed.</summary>
    public bool QuitReached { get; private set; }

    /// <summary>The time of the last event, or 0.</summary>
    public float EndTime => events.Count > 0 ? events[^1].Time : 0f;

    enum Kind { KeyDown, KeyUp, MouseMove, MousePos, MouseDown, MouseUp, Click, Wheel, PadConnect, PadDisconnect, PadDown, PadUp, PadAxis, Quit }

    readonly record struct Event(float Time, Kind Kind, int Code, int Pad, Vector2 Value, float Duration, int Line);

    sealed class Spread
    {
        public Vector2 Remaining;
        public float TimeLeft;
    }

    public static InputScript Load(string path)
    {
        var lines = File.ReadAllLines(path);
        return Parse(lines, Path.GetFileName(path));
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string displayName)
    {
        var list = new List<Event>();
        for (int i = 0; i < lines.Count; i++)
        {
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            var text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length == 0)
                continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            ContentException Bad(string problem) => new(displayName, i + 1, 1, problem);
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0)
                throw Bad($"a line starts with its time in seconds, not '{parts[0]}'");
            string Arg(int index) => index < parts.Length ? parts[index] : throw Bad($"'{text}' is missing an argument");
            float Num(int index) => float.TryParse(Arg(index), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Bad($"'{parts[index]}' is not a number");
            int PadIndex(int index) => int.TryParse(Arg(index), out var p) && p is >= 0 and < InputDevices.MaxGamepads ? p : throw Bad($"'{parts[index]}' is not a gamepad index 0..3");
            T Parse<T>(int index) where T : struct, Enum => Enum.TryParse<T>(Arg(index), true, out var v) ? v : throw Bad($"'{parts[index]}' is not one of {string.Join(", ", Enum.GetNames<T>())}");

            var verb = Arg(1).ToLowerInvariant();
            var sub = parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
            Event e = (verb, sub) switch
            {
                ("key", "down") => new Event(time, Kind.KeyDown, (int)ParseKey(Arg(3), Bad), 0, default, 0, i + 1),
                ("key", "up") => new Event(time, Kind.KeyUp, (int)ParseKey(Arg(3), Bad), 0, default, 0, i + 1),
                ("mouse", "move") => new Event(time, Kind.MouseMove, 0, 0, new Vector2(Num(3), Num(4)), parts.Length > 5 ? Num(5) : 0, i + 1),
                ("mouse", "pos") => new Event(time, Kind.MousePos, 0, 0, new Vector2(Num(3), Num(4)), 0, i + 1),
                ("mouse", "down") => new Event(time, Kind.MouseDown, (int)Parse<MouseButton>(3), 0, default, 0, i + 1),
                ("mouse", "up") => new Event(time, Kind.MouseUp, (int)Parse<MouseButton>(3), 0, default, 0, i + 1),
                ("click", _) => new Event(time, Kind.Click, 0, 0, new Vector2(Num(2), Num(3)), 0, i + 1),
                ("wheel", _) => new Event(time, Kind.Wheel, 0, 0, new Vector2(0, Num(2)), 0, i + 1),
                ("pad", "connect") => new Event(time, Kind.PadConnect, 0, PadIndex(3), default, 0, i + 1),
                ("pad", "disconnect") => new Event(time, Kind.PadDisconnect, 0, PadIndex(3), default, 0, i + 1),
                ("pad", "down") => new Event(time, Kind.PadDown, (int)Parse<GamepadButton>(4), PadIndex(3), default, 0, i + 1),
                ("pad", "up") => new Event(time, Kind.PadUp, (int)Parse<GamepadButton>(4), PadIndex(3), default, 0, i + 1),
                ("pad", "axis") => new Event(time, Kind.PadAxis, (int)Parse<GamepadAxis>(4), PadIndex(3), new Vector2(Num(5), 0), 0, i + 1),
                ("quit", _) => new Event(time, Kind.Quit, 0, 0, default, 0, i + 1),
                _ => throw Bad($"unknown event '{string.Join(' ', parts.Skip(1))}' (key, mouse, click, wheel, pad, quit)"),
            };
            list.Add(e);
        }
        // stable: events at the same time keep their order in the file
        var ordered = list.Select((e, index) => (e, index)).OrderBy(p => p.e.Time).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    static Key ParseKey(string name, Func<string, ContentException> bad)
    {
        if (name.Length == 1 && char.IsDigit(name[0]))
            return Key.Alpha0 + (name[0] - '0');
        if (Enum.TryParse<Key>(name, true, out var key) && key is not (Key.None or Key.Count))
            return key;
        var alias = name.ToLowerInvariant() switch
        {
            "shift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            "esc" => Key.Escape,
            "return" => Key.Enter,
            _ => Key.None,
        };
        return alias != Key.None ? alias : throw bad($"'{name}' is not a key");
    }

    /// <summary>Replays every event due by <paramref name="time"/> (seconds since start) into the devices.</summary>
    public void Apply(InputDevices input, float time, float frameDelta)
    {
        for (int i = spreads.Count - 1; i >= 0; i--)
        {
            var s = spreads[i];
            float step = MathF.Min(frameDelta, s.TimeLeft);
            var delta = s.TimeLeft <= frameDelta ? s.Remaining : s.Remaining * (step / s.TimeLeft);
            input.AddMouseDelta(delta);
            s.Remaining -= delta;
            s.TimeLeft -= step;
            if (s.TimeLeft <= 1e-6f)
                spreads.RemoveAt(i);
        }
        while (next < events.Count && events[next].Time <= time + 1e-5f)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case Kind.KeyDown: input.SetKey((Key)e.Code, true); break;
                case Kind.KeyUp: input.SetKey((Key)e.Code, false); break;
                case Kind.MouseMove:
                    if (e.Duration > 0)
                        spreads.Add(new Spread { Remaining = e.Value, TimeLeft = e.Duration });
                    else
                        input.AddMouseDelta(e.Value);
                    break;
                case Kind.MousePos: input.SetMousePosition(e.Value); break;
                case Kind.MouseDown: input.SetMouseButton((MouseButton)e.Code, true); break;
                case Kind.MouseUp: input.SetMouseButton((MouseButton)e.Code, false); break;
                case Kind.Click:
                    input.SetMousePosition(e.Value);
                    // pressed and released at once: the frame still sees it down once, the next frame sees it up
                    input.SetMouseButton(MouseButton.Left, true);
                    input.SetMouseButton(MouseButton.Left, false);
                    break;
                case Kind.Wheel: input.AddMouseWheel(e.Value.Y); break;
                case Kind.PadConnect: input.SetGamepadConnected(e.Pad, true, "Scripted gamepad"); break;
                case Kind.PadDisconnect: input.SetGamepadConnected(e.Pad, false); break;
                case Kind.PadDown: input.SetGamepadButton(e.Pad, (GamepadButton)e.Code, true); break;
                case Kind.PadUp: input.SetGamepadButton(e.Pad, (GamepadButton)e.Code, false); break;
                case Kind.PadAxis: input.SetGamepadAxis(e.Pad, (GamepadAxis)e.Code, e.Value.X); break;
                case Kind.Quit: QuitReached = true; break;
            }
        }
    }
}
