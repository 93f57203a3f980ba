using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// Text in a rectangle: several lines at "\n" (a carriage return is dropped), words wrapped to the rectangle's
/// width, aligned horizontally and vertically. Sizes are in canvas units, so text grows with the window.
/// </summary>
public sealed class Label : Graphic
{
    public string Text = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 24f;
    public HorizontalAlign Align = HorizontalAlign.Left;
    public VerticalAlign VerticalAlign = VerticalAlign.Top;
    public bool WordWrap = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing = 1.15f;

    /// <summary>A soft copy of the text drawn under it, so text stays legible over light and busy backgrounds; clear draws none.</summary>
    public Color ShadowColor = Color.Clear;

    /// <summary>Where the shadow sits relative to the text, in canvas units (+Y down).</summary>
    public Vector2 ShadowOffset = new(2f, 2f);

    // the layout of whatever text is shown; the texts the label will be given (a choice's description) have their
    // own, made ahead by the interface so showing one in play breaks no lines
    readonly TextLayout layout = new();
    List<PreparedText>? prepared;

    readonly record struct PreparedText(string Text, TextLayout Layout);

    public Label() => RaycastTarget = false;

    /// <summary>For buttons' calls in content files.</summary>
    public void SetText(string text) => Text = text ?? "";

    /// <summary>Shows a number, for a slider's calls in content files.</summary>
    public void ShowValue(float value) => Text = value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a text this label will be given later (a difficulty's description) laid out ahead with the interface's
    /// other texts, so the frame that shows it breaks no lines and copies no text.
    /// </summary>
    public void PrepareText(string text)
    {
        prepared ??= new List<PreparedText>(4);
        for (int i = 0; i < prepared.Count; i++)
            if (string.Equals(prepared[i].Text, text, StringComparison.Ordinal))
                return;
        prepared.Add(new PreparedText(text, new TextLayout()));
        Host.FindSystem<UIEventSystem>()?.PrepareTextsSoon();
    }

    TextLayout LayoutOf(string text)
    {
        if (prepared != null)
            for (int i = 0; i < prepared.Count; i++)
                if (string.Equals(prepared[i].Text, text, StringComparison.Ordinal))
                    return prepared[i].Layout;
        return layout;
    }

    /// <summary>Lays out the text shown and the prepared ones for the rectangle's width.</summary>
    protected internal override void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale)
    {
        float width = rect.Width;
        float px = FontSize * scale;
        // a label filled in later (a mode's name, a message) has its font size made ready now all the same
        painter.MeasureText(" ", px);
        LayoutOf(Text).Update(painter, Text, width, px, WordWrap);
        if (prepared == null)
            return;
        for (int i = 0; i < prepared.Count; i++)
            prepared[i].Layout.Update(painter, prepared[i].Text, width, px, WordWrap);
    }

    /// <summary>The width and height the text takes with <paramref name="painter"/>'s font, in window pixels.</summary>
    public Vector2 Measure(IPainter2D painter, float maxWidth, float scale)
    {
        float px = FontSize * scale;
        var l = LayoutOf(Text);
        l.Update(painter, Text, maxWidth, px, WordWrap);
        return l.Block(px * LineSpacing);
    }

    /// <summary>Lines after wrapping at the last draw (for tests and layout helpers).</summary>
    public int LineCount => LayoutOf(Text).Count;
    public string GetLine(int index) => LayoutOf(Text).Line(index);

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (Text.Length == 0)
            return;
        var color = ColorFor(alpha);
        if (color.A <= 0f)
            return;
        float px = FontSize * scale;
        var lines = LayoutOf(Text);
        lines.Update(painter, Text, rect.Width, px, WordWrap);
        float lineHeight = px * LineSpacing;
        float total = (lines.Count - 1) * lineHeight + px;
        float y = VerticalAlign switch
        {
            VerticalAlign.Middle => rect.Y + (rect.Height - total) * 0.5f,
            VerticalAlign.Bottom => rect.Y + rect.Height - total,
            _ => rect.Y,
        };
        // the shadow fades with the text: its opacity is a share of the text's
        var shadow = ShadowColor with { A = ShadowColor.A * color.A };
        var shadowOffset = ShadowOffset * scale;
        for (int i = 0; i < lines.Count; i++, y += lineHeight)
        {
            float w = lines.Width(i);
            float x = Align switch
            {
                HorizontalAlign.Center => rect.X + (rect.Width - w) * 0.5f,
                HorizontalAlign.Right => rect.X + rect.Width - w,
                _ => rect.X,
            };
            if (shadow.A > 0f)
                painter.DrawText(lines.Line(i), new Vector2(x, y) + shadowOffset, px, shadow);
            painter.DrawText(lines.Line(i), new Vector2(x, y), px, color);
        }
    }
}
