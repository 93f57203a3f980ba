/*
 * Checks where rectangles end up on screen and how labels break their text into lines. The
 * rectangle tests set anchors, pivots and offsets and compare ScreenRect in window pixels. The
 * label test needs a draw first, because it reads lines laid out for the painter's character
 * widths.
 */
using System.Numerics;
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    // window, expected scale: the reference size, twice it, and a wide window that blends width and height
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(2560, 720, 1.41421356f)]
    public void Anchored_widgets_keep_their_corner_and_scale_with_the_window(int width, int height, float scale)
    {
        // At 2560 by 720 the window is 2 times the reference width and 1 times its height; the
        // expected scale is the square root of 2 * 1, about 1.414.
        using var ui = new UIFixture(width, height);
        var canvas = ui.Canvas();
        var corner = new SceneObject("Corner");
        corner.Transform.SetParent(canvas.Transform, false);
        var rt = corner.AddComponent<RectTransform>();
        rt.Anchor = AnchorPreset.BottomRight;
        rt.Size = new Vector2(200, 50);
        // Offsets count from the anchored corner with y growing downward, so negative values move
        // the widget inward from the bottom right.
        rt.Position = new Vector2(-20, -10);
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(canvas.Transform, false);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.Anchor = AnchorPreset.StretchTop;
        // On a stretched axis the size is added to the parent's: -40 leaves 20 free at each side,
        // so at scale 1 the bar is 1240 wide and starts at x = 20.
        barRect.Size = new Vector2(-40, 30);
        ui.Frame();

        var r = rt.ScreenRect;
        Assert.Equal(width - 20 * scale, r.X + r.Width, 2);
        Assert.Equal(height - 10 * scale, r.Y + r.Height, 2);
        Assert.Equal(200 * scale, r.Width, 2);
        Assert.Equal(50 * scale, r.Height, 2);

        var b = barRect.ScreenRect;
        Assert.Equal(20 * scale, b.X, 2);
        Assert.Equal(width - 40 * scale, b.Width, 2);
        Assert.Equal(0, b.Y, 2);
    }

    [Fact]
    public void Nested_rectangles_follow_their_parent_and_pivot()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var panel = UIFixture.Child(canvas, "Panel", 100, 50, 400, 300);
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(panel.Transform, false);
        var rt = inner.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(100, 20);
        rt.AnchoredPosition = new Vector2(0, -10);

        // The panel spans x 100 to 500 and y 50 to 350. The anchor is the middle of its lower
        // edge, (300, 350), and the offset lifts it to (300, 340). The pivot puts the box's own
        // lower middle there: x = 300 - 50, y = 340 - 20. The test steps no frame before reading
        // this.
        Assert.Equal(new RectangleF(250, 320, 100, 20), rt.ScreenRect);
    }

    [Theory]
    // text, width in canvas units at font 20 (NullPainter: 10 px a character), expected lines
    [InlineData("one two three four", 100f, new[] { "one two", "three four" })]
    [InlineData("first\r\nsecond line", 400f, new[] { "first", "second line" })]
    [InlineData("房子在等待着你。", 50f, new[] { "房子在等待", "着你。" })]
    [InlineData("unbreakable", 40f, new[] { "unbr", "eaka", "ble" })]
    [InlineData("a\n\nb", 400f, new[] { "a", "", "b" })]
    public void Labels_wrap_to_their_width_and_break_at_new_lines(string text, float width, string[] expected)
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var label = UIFixture.Widget<Label>(canvas, "Text", 0, 0, width, 200);
        // At 10 px a character, a width of 100 holds 10: "one two" fits, "one two three" with 13
        // does not. Text without spaces breaks between characters, so 8 Chinese characters at
        // width 50 split into 5 and 3, and "unbreakable" at width 40 into 4, 4 and 3.
        label.FontSize = 20;
        label.Text = text;
        ui.Host.DrawScreen(new NullPainter());

        var lines = new string[label.LineCount];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = label.GetLine(i);
        Assert.Equal(expected, lines);
    }
}
