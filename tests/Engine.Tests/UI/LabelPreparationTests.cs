using DuskHouse.Engine.UI;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public class LabelPreparationTests
{
    [Fact]
    public void A_hidden_page_and_a_labels_prepared_texts_are_laid_out_with_the_scene_and_shown_without_allocating()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var page = UIFixture.Child(canvas, "Page", 0, 0, 400, 300);
        var caption = UIFixture.Widget<Label>(page, "Caption", 0, 0, 120, 40);
        caption.Text = "a caption too long for one line";
        var description = UIFixture.Widget<Label>(page, "Description", 0, 50, 200, 200);
        string[] texts = ["First.\n\n\nIt has two sentences.", "Second, with a long line that has to wrap.\n\n\nAnd another.", "Third."];
        foreach (var text in texts)
            description.PrepareText(text);
        page.SetActive(false);
        ui.Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        page.SetActive(true);
        ui.Frames(1);
        for (int i = 0; i < texts.Length; i++)
        {
            description.Text = texts[i];
            ui.Frames(1);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // laid out as it is drawn: the caption wraps, the last text is one line
        Assert.True(caption.LineCount > 1, "the caption wraps to its width");
        Assert.Equal(["Third."], Enumerable.Range(0, description.LineCount).Select(description.GetLine));
    }

    sealed class SizePainter : IPainter2D
    {
        public readonly HashSet<float> Measured = new();
        public readonly List<Texture> Prepared = new();
        public void Prepare(Texture texture) => Prepared.Add(texture);
        public int Width => 1280;
        public int Height => 720;
        public void FillRect(System.Numerics.Vector2 position, System.Numerics.Vector2 size, Color color) { }
        public void DrawRectLines(System.Numerics.Vector2 position, System.Numerics.Vector2 size, float thickness, Color color) { }
        public void DrawTexture(Texture texture, RectangleF source, System.Numerics.Vector2 position, System.Numerics.Vector2 size, Color tint) { }
        public void DrawTextureRotated(Texture texture, System.Numerics.Vector2 centre, System.Numerics.Vector2 size, float degrees, Color tint) { }
        public void FillSector(System.Numerics.Vector2 centre, float radius, float startDegrees, float endDegrees, Color color) { }
        public void FillCircle(System.Numerics.Vector2 centre, float radius, Color color) { }
        public void DrawLine(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float thickness, Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, Color color) { }
        public System.Numerics.Vector2 MeasureText(string text, float size)
        {
            Measured.Add(size);
            return new System.Numerics.Vector2(text.Length * size * 0.5f, size);
        }
        public void PushClip(System.Numerics.Vector2 position, System.Numerics.Vector2 size) { }
        public void PopClip() { }
    }

    [Fact]
    public void A_label_given_its_text_later_has_its_font_size_measured_with_the_scene()
    {
        // a window builds the glyphs of a size the first time it is measured: a mode's name or a message filled in
        // during play must not make that happen then
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var title = UIFixture.Widget<Label>(canvas, "Title", 0, 0, 400, 50);
        title.FontSize = 38;
        var painter = new SizePainter();

        ui.Host.DrawScreen(painter);

        Assert.Contains(38f, painter.Measured);
    }

    [Fact]
    public void The_pictures_of_a_hidden_page_are_readied_with_the_scene()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var page = UIFixture.Child(canvas, "Page", 0, 0, 400, 300);
        var icon = new Texture(8, 8) { AssetName = "Key" };
        UIFixture.Widget<Image>(page, "Icon", 0, 0, 64, 64).Sprite = icon;
        page.SetActive(false);
        var painter = new SizePainter();

        ui.Host.DrawScreen(painter);

        Assert.Contains(icon, painter.Prepared);
    }
}
