/*
 * Checks that LocalizedText passes the text of its TextID to the ITextTarget on the same object.
 * The tests fill the shared LocalizationManager, set an id and run a frame, since the label is
 * brought up to date by the frame loop. Writing Text directly cuts the tie to the table.
 */
using DuskHouse.Engine;
using Game.Localization;

namespace DuskHouse.Game.Tests.Localization;

public class LocalizedTextTests
{
    /// <summary>Stands in for a label widget: remembers what it was told to show.</summary>
    sealed class ProbeLabel : Component, ITextTarget
    {
        public string? Shown;
        public void SetDisplayText(string text) => Shown = text;
    }

    static (LocalizedText text, ProbeLabel label) MakeLabel()
    {
        var obj = new SceneObject("Label");
        var label = obj.AddComponent<ProbeLabel>();
        return (obj.AddComponent<LocalizedText>(), label);
    }

    [Fact]
    public void A_text_with_backslash_n_is_shown_on_two_lines()
    {
        using var t = new TestHost();
        // The verbatim string holds a backslash and an n as two characters; the label must receive
        // a real line break.
        LocalizationManager.Instance.CreateDatabase([@"5 Hold on.\nIt is coming."]);
        var (text, label) = MakeLabel();
        text.TextID = 5;

        t.Frames(1);

        Assert.Equal("Hold on.\nIt is coming.", label.Shown);
        Assert.Equal(label.Shown, text.Text);
    }

    [Fact]
    public void A_language_loaded_after_the_label_started_reaches_it_on_the_next_frame()
    {
        using var t = new TestHost();
        t.Write("Resources/Texts/de.txt", "7 Weiter\n");
        var (text, label) = MakeLabel();
        text.TextID = 7;
        t.Frames(1);
        // No text 7 is loaded yet, so the label shows an empty string until the German file
        // arrives.
        Assert.Equal("", label.Shown);

        LocalizationManager.Instance.Load("de");
        t.Frames(1);

        Assert.Equal("Weiter", label.Shown);
    }

    [Fact]
    public void Writing_a_text_turns_the_label_into_a_fixed_text()
    {
        using var t = new TestHost();
        LocalizationManager.Instance.CreateDatabase(["7 Resume"]);
        var (text, label) = MakeLabel();
        text.TextID = 7;
        t.Frames(1);

        text.Text = "42%";
        // Text 7 changes after the label was given its own text; with TextID back at 0 the label
        // must not follow.
        LocalizationManager.Instance.CreateDatabase(["7 Weiter"]);
        t.Frames(1);

        Assert.Equal(0, text.TextID);
        Assert.Equal("42%", label.Shown);
    }
}
