using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A listening tool: lists every sound bank clip over the screen, Up and Down move the selection and Enter or
/// Space plays it, with a level meter of the whole mix. Put it on any object of a scene.
/// </summary>
public sealed class SoundBankBrowser : Behaviour
{
    /// <summary>Line height of the list in pixels.</summary>
    public float TextSize = 20f;

    /// <summary>How many names show at once; the list scrolls to keep the selection in view.</summary>
    public int VisibleRows = 24;

    /// <summary>Loudness of the preview, 0 to 1.</summary>
    public float Volume = 1f;

    static readonly Color Normal = new(0.65f, 0.65f, 0.7f);
    static readonly Color Highlight = new(1f, 0.85f, 0.5f);
    static readonly Color MeterBack = new(0.1f, 0.1f, 0.12f);
    static readonly Color MeterFill = new(0.35f, 0.8f, 0.4f);
    static readonly Color MeterHot = new(0.9f, 0.3f, 0.2f);

    AudioSource preview = null!;
    int selected;
    string details = "";

    /// <summary>Index of the highlighted clip in <see cref="SoundBank.Names"/>.</summary>
    public int Selected => selected;

    public string SelectedName => SoundBank.Names[selected];

    /// <summary>The source the previews play on (2D, interface channel, so it also plays while paused).</summary>
    public AudioSource Preview => preview;

    protected internal override void OnCreate()
    {
        preview = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        preview.Channel = AudioChannel.Interface;
        preview.SpatialBlend = 0f;
        Select(0);
    }

    protected internal override void OnFrame()
    {
        var input = Host.Input;
        int count = SoundBank.Names.Count;
        if (input.GetKeyDown(Key.Down))
            Select((selected + 1) % count);
        if (input.GetKeyDown(Key.Up))
            Select((selected + count - 1) % count);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space))
            PlaySelected();
        if (input.GetKeyDown(Key.Escape))
            preview.Stop();
    }

    protected internal override void OnOverlay(IPainter2D painter)
    {
        var names = SoundBank.Names;
        float line = TextSize * 1.2f;
        var origin = new Vector2(24f, 24f);
        painter.DrawText("Sound bank   Up/Down choose   Enter/Space play   Esc stop", origin, TextSize, Highlight);
        painter.DrawText(details, origin + new Vector2(0f, line), TextSize, Normal);

        int rows = Math.Max(1, VisibleRows);
        int first = Math.Clamp(selected - rows / 2, 0, Math.Max(0, names.Count - rows));
        float y = origin.Y + line * 2.5f;
        for (int i = first; i < names.Count && i < first + rows; i++, y += line)
            painter.DrawText(names[i], new Vector2(origin.X + (i == selected ? 16f : 0f), y), TextSize, i == selected ? Highlight : Normal);

        var audio = Host.GetSystem<AudioSystem>();
        float meterX = painter.Width - 80f, meterTop = origin.Y + line * 2.5f, meterHeight = Math.Max(60f, painter.Height - meterTop - 40f);
        Meter(painter, new Vector2(meterX, meterTop), meterHeight, audio.MeterLeft);
        Meter(painter, new Vector2(meterX + 28f, meterTop), meterHeight, audio.MeterRight);
    }

    /// <summary>Moves the highlight to clip <paramref name="index"/>.</summary>
    public void Select(int index)
    {
        selected = Math.Clamp(index, 0, SoundBank.Names.Count - 1);
        details = SelectedName;
    }

    /// <summary>Plays the highlighted clip from its start, replacing whatever the preview played.</summary>
    public void PlaySelected()
    {
        var name = SelectedName;
        var clip = Host.Resources.Load<AudioClip>(name) ?? SoundBank.Load(name);
        if (clip == null)
            return;
        details = $"{name}   {clip.Length:0.00} s   {(clip.Channels == 2 ? "stereo" : "mono")}";
        preview.Stop();
        preview.Clip = clip;
        preview.Volume = Volume;
        preview.Play();
    }

    static void Meter(IPainter2D painter, Vector2 top, float height, float level)
    {
        var size = new Vector2(20f, height);
        painter.FillRect(top, size, MeterBack);
        float h = height * Math.Clamp(level, 0f, 1f);
        painter.FillRect(new Vector2(top.X, top.Y + height - h), new Vector2(size.X, h), level >= 0.99f ? MeterHot : MeterFill);
    }
}
