using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// Breaks a text into lines that fit a width, with the painter's own measure: at "\n", between words, and inside
/// a word (or a run of text without spaces, as in Chinese) that is wider than the line by itself. Keeps the
/// result until the text, the width, the size or the painter changes, so a steady label costs no work.
/// </summary>
internal sealed class TextLayout
{
    readonly List<string> lines = new(4);
    readonly List<float> widths = new(4);
    string? text;
    float width = -1f;
    float size = -1f;
    bool wrap;
    IPainter2D? painter;

    public int Count => lines.Count;
    public string Line(int i) => lines[i];
    public float Width(int i) => widths[i];

    public void Update(IPainter2D p, string source, float maxWidth, float pixelSize, bool wordWrap)
    {
        if (ReferenceEquals(p, painter) && string.Equals(source, text, StringComparison.Ordinal) && MathF.Abs(maxWidth - width) < 0.5f && pixelSize == size && wordWrap == wrap)
            return;
        painter = p;
        text = source;
        width = maxWidth;
        size = pixelSize;
        wrap = wordWrap;
        lines.Clear();
        widths.Clear();

        var clean = source.IndexOf('\r') >= 0 ? source.Replace("\r", "") : source;
        int start = 0;
        while (start <= clean.Length)
        {
            int end = clean.IndexOf('\n', start);
            if (end < 0)
                end = clean.Length;
            AddParagraph(clean, start, end);
            start = end + 1;
        }
    }

    void AddParagraph(string s, int start, int end)
    {
        if (!wrap || width <= 0f)
        {
            Emit(Slice(s, start, end));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // the longest run of whole words from lineStart that fits
            int fitEnd = -1;
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = s.IndexOf(' ', i, end - i);
                if (wordEnd < 0)
                    wordEnd = end;
                if (Measure(s, lineStart, wordEnd) > width)
                    break;
                fitEnd = wordEnd;
                i = wordEnd + 1;
            }
            if (fitEnd < 0)
            {
                // not even the first word fits: break it between characters
                int n = 1;
                while (lineStart + n < end && !char.IsWhiteSpace(s[lineStart + n]) && Measure(s, lineStart, lineStart + n + 1) <= width)
                    n++;
                if (lineStart + n < end && char.IsLowSurrogate(s[lineStart + n]))
                    n++;
                fitEnd = lineStart + n;
            }
            Emit(Slice(s, lineStart, fitEnd));
            lineStart = fitEnd;
            while (lineStart < end && s[lineStart] == ' ')
                lineStart++;
        }
        if (start == end)
            Emit("");
    }

    float Measure(string s, int from, int to) => painter!.MeasureText(s.AsSpan(from, to - from), size).X;

    // a line that is the whole text is the text itself: a label that fits one line copies nothing
    static string Slice(string s, int from, int to) => from == 0 && to == s.Length ? s : s.Substring(from, to - from);

    void Emit(string line)
    {
        lines.Add(line);
        widths.Add(line.Length == 0 ? 0f : painter!.MeasureText(line, size).X);
    }

    public Vector2 Block(float lineHeight)
    {
        float w = 0f;
        for (int i = 0; i < widths.Count; i++)
            w = Math.Max(w, widths[i]);
        return new Vector2(w, lines.Count * lineHeight);
    }
}
