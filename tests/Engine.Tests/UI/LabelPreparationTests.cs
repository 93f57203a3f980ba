/*
 * Checks that the work for hidden or still empty UI is done along with the scene, before it is
 * shown: text layout, font measuring and texture preparation. The first test steps frames with the
 * page hidden and then counts the bytes allocated while it is shown. The other two make a single
 * DrawScreen call and read from a PainterProbe what was measured or prepared.
 */
using DuskHouse.Engine.UI;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps the tests
/// that share it from disturbing an allocation count.
/// </summary>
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
        // These frames run with the page inactive. The layouts must be made here, since the count
        // starts right after.
        ui.Frames(2);

        // From here to the second reading nothing may allocate, the test's own code included,
        // hence the plain for loop and the asserts kept until after it.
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

    [Fact]
    public void A_label_given_its_text_later_has_its_font_size_measured_with_the_scene()
    {
        // a window builds the glyphs of a size the first time it is measured: a mode's name or a message filled in
        // during play must not make that happen then
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var title = UIFixture.Widget<Label>(canvas, "Title", 0, 0, 400, 50);
        // The label has no text, so a size of 38 reaches the painter only if the size itself is
        // measured ahead.
        title.FontSize = 38;
        var painter = new PainterProbe();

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
        // The page is off before the first draw, so its icon is readied without ever having been
        // drawn.
        page.SetActive(false);
        var painter = new PainterProbe();

        ui.Host.DrawScreen(painter);

        Assert.Contains(icon, painter.Prepared);
    }
}
