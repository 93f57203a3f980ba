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

    /// <summary>Largest script read: a timeline of hours fits, a device or a stray binary file does not.</summary>
    public const int MaxFileBytes = 8 << 20;

    /// <summary>
    /// Reads a script file. A missing file, a folder or one larger than <see cref="MaxFileBytes"/> throws
    /// <see cref="IOException"/> with the reason; a fault inside the file throws <see cref="ContentException"/>.
    /// </summary>
    public static InputScript Load(string path)
    {
        if (string.IsNullOrEmpty(path))
            throw new FileNotFoundException("no file name given");
        if (Directory.Exists(path))
            throw new IOException($"'{path}' is a folder, not an input script");
        if (!File.Exists(path))
            throw new FileNotFoundException($"there is no file '{path}'", path);
        return Parse(ReadLines(path), Path.GetFileName(path));
    }

    // read in chunks with a cap: a device such as /dev/zero never ends and reports no length
    static List<string> ReadLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var memory = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (memory.Length + read > MaxFileBytes)
                throw new IOException($"'{path}' is larger than {MaxFileBytes >> 20} MiB, which no input script is");
            memory.Write(chunk, 0, read);
        }
        memory.Position = 0;
        using var reader = new StreamReader(memory, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var lines = new List<string>();
        string? line;
        while ((line = reader.ReadLine()) != null)
            lines.Add(line);
        return lines;
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string displayName)
    {
        var list = new List<Event>();
        for (int i = 0; i < lines.Count; i++)
        {
            var raw = lines[i];
            // a byte-order mark that survived decoding would glue itself to the first time
            if (i == 0 && raw.Length > 0 && raw[0] == '\uFEFF')
                raw = raw[1..];
            int hash = raw.IndexOf('#');
            var text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length == 0)
                continue;
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            int line = i + 1;
            ContentException Bad(string problem) => new(displayName, line, 1, problem);
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !float.IsFinite(time) || time < 0)
                throw Bad($"a line starts with its time in seconds, not '{Excerpt(parts[0])}'");
            string Arg(int index) => index < parts.Length ? parts[index] : throw Bad($"'{Excerpt(text)}' is missing an argument");
            float Num(int index)
            {
                var arg = Arg(index);
                if (!float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                    throw Bad($"'{Excerpt(arg)}' is not a number");
                return float.IsFinite(v) ? v : throw Bad($"'{Excerpt(arg)}' is not a finite number");
            }
            int PadIndex(int index) => int.TryParse(Arg(index), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p < InputDevices.MaxGamepads
                ? p : throw Bad($"'{Excerpt(parts[index])}' is not a gamepad index 0..{InputDevices.MaxGamepads - 1}");
            T Name<T>(int index, T end) where T : struct, Enum => ParseName(Arg(index), end, Bad);
            void Arguments(int most)
            {
                if (parts.Length > most)
                    throw Bad($"'{Excerpt(text)}' has {parts.Length - most} argument(s) too many");
            }

            var verb = Arg(1).ToLowerInvariant();
            var sub = parts.Length > 2 ? parts[2].ToLowerInvariant() : "";
            Event e;
            switch (verb, sub)
            {
                case ("key", "down" or "up"):
                    Arguments(4);
                    e = new Event(time, sub == "down" ? Kind.KeyDown : Kind.KeyUp, (int)ParseKey(Arg(3), Bad), 0, default, 0, line);
                    break;
                case ("mouse", "move"):
                    Arguments(6);
                    float spread = parts.Length > 5 ? Num(5) : 0;
                    if (spread < 0)
                        throw Bad($"a move is spread over 0 or more seconds, not {Excerpt(parts[5])}");
                    e = new Event(time, Kind.MouseMove, 0, 0, new Vector2(Num(3), Num(4)), spread, line);
                    break;
                case ("mouse", "pos"):
                    Arguments(5);
                    e = new Event(time, Kind.MousePos, 0, 0, new Vector2(Num(3), Num(4)), 0, line);
                    break;
                case ("mouse", "down" or "up"):
                    Arguments(4);
                    e = new Event(time, sub == "down" ? Kind.MouseDown : Kind.MouseUp, (int)Name(3, (MouseButton)3), 0, default, 0, line);
                    break;
                case ("click", _):
                    Arguments(4);
                    e = new Event(time, Kind.Click, 0, 0, new Vector2(Num(2), Num(3)), 0, line);
                    break;
                case ("wheel", _):
                    Arguments(3);
                    e = new Event(time, Kind.Wheel, 0, 0, new Vector2(0, Num(2)), 0, line);
                    break;
                case ("pad", "connect" or "disconnect"):
                    Arguments(4);
                    e = new Event(time, sub == "connect" ? Kind.PadConnect : Kind.PadDisconnect, 0, PadIndex(3), default, 0, line);
                    break;
                case ("pad", "down" or "up"):
                    Arguments(5);
                    e = new Event(time, sub == "down" ? Kind.PadDown : Kind.PadUp, (int)Name(4, GamepadButton.Count), PadIndex(3), default, 0, line);
                    break;
                case ("pad", "axis"):
                {
                    Arguments(6);
                    var axis = Name(4, GamepadAxis.Count);
                    // sticks read -1..1, triggers 0..1, whatever the script says
                    float value = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp(Num(5), 0f, 1f) : Math.Clamp(Num(5), -1f, 1f);
                    e = new Event(time, Kind.PadAxis, (int)axis, PadIndex(3), new Vector2(value, 0), 0, line);
                    break;
                }
                case ("quit", _):
                    Arguments(2);
                    e = new Event(time, Kind.Quit, 0, 0, default, 0, line);
                    break;
                default:
                    throw Bad($"unknown event '{Excerpt(string.Join(' ', parts.Skip(1)))}' (key, mouse, click, wheel, pad, quit)");
            }
            list.Add(e);
        }
        // stable: events at the same time keep their order in the file
        var ordered = list.Select((e, index) => (e, index)).OrderBy(p => p.e.Time).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    /// <summary>At most a short, printable piece of what the file said, so a binary file cannot flood the message.</summary>
    internal static string Excerpt(string text)
    {
        const int Longest = 24;
        var chars = new System.Text.StringBuilder(Longest + 3);
        for (int i = 0; i < text.Length && i < Longest; i++)
            chars.Append(char.IsControl(text[i]) || char.IsSurrogate(text[i]) || text[i] == '\uFFFD' ? '?' : text[i]);
        if (text.Length > Longest)
            chars.Append("...");
        return chars.ToString();
    }

    // names only: a number would pass Enum.TryParse and index past the device's arrays
    static T ParseName<T>(string name, T end, Func<string, ContentException> bad) where T : struct, Enum
    {
        if (IsName(name) && Enum.TryParse<T>(name, true, out var value) && Enum.IsDefined(value)
            && Convert.ToInt32(value, CultureInfo.InvariantCulture) < Convert.ToInt32(end, CultureInfo.InvariantCulture))
            return value;
        var names = Enum.GetNames<T>().Where(n => Convert.ToInt32(Enum.Parse<T>(n), CultureInfo.InvariantCulture) < Convert.ToInt32(end, CultureInfo.InvariantCulture));
        throw bad($"'{Excerpt(name)}' is not one of {string.Join(", ", names)}");
    }

    static bool IsName(string text)
    {
        if (text.Length == 0 || !char.IsAsciiLetter(text[0]))
            return false;
        for (int i = 1; i < text.Length; i++)
            if (!char.IsAsciiLetterOrDigit(text[i]))
                return false;
        return true;
    }

    static Key ParseKey(string name, Func<string, ContentException> bad)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            return Key.Alpha0 + (name[0] - '0');
        if (IsName(name) && Enum.TryParse<Key>(name, true, out var key) && Enum.IsDefined(key) && key is not (Key.None or Key.Count))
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
        return alias != Key.None ? alias : throw bad($"'{Excerpt(name)}' is not a key");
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
