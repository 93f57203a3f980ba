using System.Globalization;
using System.Numerics;
using DuskHouse.Engine;

namespace HouseAutopilot;

/// <summary>
/// Feeds the pilot's input to the devices and writes each change as an input-script line, stamped with the frame's
/// exact time (round-trip), so the App's replay of the file sets the same devices on the same frames.
/// </summary>
sealed class Recording(InputDevices input)
{
    readonly HashSet<Key> down = new();

    public List<string> Lines { get; } = new();

    /// <summary>The time of the frame being decided: the loop's elapsed seconds, as the script replay sees them.</summary>
    public float Now { get; set; }

    public bool IsDown(Key key) => down.Contains(key);

    public void Key(Key key, bool pressed)
    {
        if (pressed == down.Contains(key))
            return;
        if (pressed)
            down.Add(key);
        else
            down.Remove(key);
        input.SetKey(key, pressed);
        Lines.Add($"{Time(Now)} key {(pressed ? "down" : "up")} {key}");
    }

    /// <summary>One frame's mouse move, whole (no spread): the replay adds the very same delta.</summary>
    public void Move(float dx, float dy)
    {
        if (dx == 0f && dy == 0f)
            return;
        input.AddMouseDelta(new Vector2(dx, dy));
        Lines.Add($"{Time(Now)} mouse move {Number(dx)} {Number(dy)}");
    }

    public void ReleaseAll()
    {
        foreach (var key in down.ToArray())
            Key(key, false);
    }

    public void Note(string text) => Lines.Add("# " + text);

    public static string Time(float t) => t.ToString("R", CultureInfo.InvariantCulture);

    static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
