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

    readonly TextLayout layout = new();

    public Label() => RaycastTarget = false;

    /// <summary>For buttons' calls in content files.</summary>
    public void SetText(string text) => Text = text ?? "";

    /// <summary>Shows a number, for a slider's calls in content files.</summary>
    public void ShowValue(float value) => Text = value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The width and height the text takes with <paramref name="painter"/>'s font, in window pixels.</summary>
    public Vector2 Measure(IPainter2D painter, float maxWidth, float scale)
    {
        float px = FontSize * scale;
        layout.Update(painter, Text, maxWidth, px, WordWrap);
        return layout.Block(px * LineSpacing);
    }

    /// <summary>Lines after wrapping at the last draw (for tests and layout helpers).</summary>
    public int LineCount => layout.Count;
    public string GetLine(int index) => layout.Line(index);

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (Text.Length == 0)
            return;
        var color = ColorFor(alpha);
        if (color.A <= 0f)
            return;
        float px = FontSize * scale;
        layout.Update(painter, Text, rect.Width, px, WordWrap);
        float lineHeight = px * LineSpacing;
        float total = (layout.Count - 1) * lineHeight + px;
        float y = VerticalAlign switch
        {
            VerticalAlign.Middle => rect.Y + (rect.Height - total) * 0.5f,
            VerticalAlign.Bottom => rect.Y + rect.Height - total,
            _ => rect.Y,
        };
        // the shadow fades with the text: its opacity is a share of the text's
        var shadow = ShadowColor with { A = ShadowColor.A * color.A };
        var shadowOffset = ShadowOffset * scale;
        for (int i = 0; i < layout.Count; i++, y += lineHeight)
        {
            float w = layout.Width(i);
            float x = Align switch
            {
                HorizontalAlign.Center => rect.X + (rect.Width - w) * 0.5f,
                HorizontalAlign.Right => rect.X + rect.Width - w,
                _ => rect.X,
            };
            if (shadow.A > 0f)
                painter.DrawText(layout.Line(i), new Vector2(x, y) + shadowOffset, px, shadow);
            painter.DrawText(layout.Line(i), new Vector2(x, y), px, color);
        }
    }
}
