/*
 * Drives the start menu as a player would and checks what reaches the widgets, UserSettings and
 * the renderer. Most tests write the fixture, open the menu, take a page from it and then act
 * through the screen's mode buttons or the page's own widgets. The rating test opens the menu
 * several times on one host, because its countdown has to survive from one visit to the next. The
 * curtain test needs no menu and steps a lone fade frame by frame, at 0.02 s a frame.
 */
using DuskHouse.Engine;
using Game;
using Game.GUI;
using Game.Settings;

namespace DuskHouse.Game.Tests.FrontDoor;

public class StartMenuTests
{
    [Fact]
    public void The_rating_dialog_waits_for_the_attempts_comes_back_once_after_later_and_then_has_no_later_button()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);

        // first launch: armed for five more attempts, not shown
        var screen = MenuFixture.Open(t);
        Assert.False(screen.Frontend!.IsDisplayed<RateUsView>());
        Assert.Equal(UserSettings.ERateUsState.Set, UserSettings.GetRateUsState());

        // Attempts add up over visits to the menu: 4 of the 5 are used here and the dialog stays
        // away, then 1 more makes it due.
        UserSettings.SetAttempts(4);
        Assert.False(MenuFixture.Open(t).Frontend!.IsDisplayed<RateUsView>());
        UserSettings.SetAttempts(1);
        screen = MenuFixture.Open(t);
        var dialog = MenuFixture.View<RateUsView>(screen);
        Assert.True(dialog.IsOpened);
        Assert.True(dialog.ButtonLater!.SceneObject.ActiveSelf);

        // Postponing closes the dialog and arms the shorter wait of 3, which the visits below use
        // up as 2 and then 1.
        dialog.Postpone();
        Assert.False(dialog.IsOpened);
        Assert.Equal(UserSettings.ERateUsState.Postponed, UserSettings.GetRateUsState());

        // "later" counts in attempts: three more before it asks again, and then "later" is gone
        UserSettings.SetAttempts(2);
        Assert.False(MenuFixture.Open(t).Frontend!.IsDisplayed<RateUsView>());
        UserSettings.SetAttempts(1);
        screen = MenuFixture.Open(t);
        dialog = MenuFixture.View<RateUsView>(screen);
        Assert.True(dialog.IsOpened);
        Assert.False(dialog.ButtonLater!.SceneObject.ActiveSelf);

        dialog.RateUs();
        Assert.Equal(UserSettings.ERateUsState.Completed, UserSettings.GetRateUsState());
        // Far more attempts than either wait, to show that Completed ends the asking for good.
        UserSettings.SetAttempts(100);
        Assert.False(MenuFixture.Open(t).Frontend!.IsDisplayed<RateUsView>());
    }

    [Fact]
    public void The_options_keep_the_choice_within_a_mode_and_start_from_the_mode_default_after_a_switch()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        var screen = MenuFixture.Open(t);
        var options = MenuFixture.View<GameOptionsView>(screen);

        screen.StartNormalMode();
        // Index 1 is Easy, the default of the normal mode.
        Assert.Equal(1, options.Dropdown!.Value);
        Assert.Equal(["Practice", "Easy", "Normal", "Hard"], options.Dropdown.Options);
        // Setting the value runs the page's change handler, which stores the difficulty without a
        // separate confirm step.
        options.Dropdown.Value = 3;
        Assert.Equal(EDifficulty.Hard, UserSettings.GetDifficulty());
        screen.Back();

        // The same mode again, so the stored Hard is kept rather than the default.
        screen.StartNormalMode();
        Assert.Equal(3, options.Dropdown.Value);
        Assert.Equal(EDifficulty.Hard, UserSettings.GetDifficulty());
        screen.Back();

        // A different mode drops the choice of Hard and starts from its own default, index 2,
        // Normal.
        screen.StartDarkMode();
        Assert.Equal(2, options.Dropdown.Value);
        Assert.Equal(EDifficulty.Normal, UserSettings.GetDifficulty());
        screen.Back();

        // Coming back counts as a switch too, so the result is the default at index 1 and not the
        // Hard picked earlier.
        screen.StartNormalMode();
        Assert.Equal(1, options.Dropdown.Value);
        Assert.Equal(EDifficulty.Easy, UserSettings.GetDifficulty());
    }

    [Fact]
    public void The_full_resolution_switch_shows_the_stored_quality_and_applies_a_change_at_once()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        UserSettings.Store.SetFloat(RenderQuality.RENDER_SCALE, 7f); // from an edited file: beyond full
        var world = t.Host.GetSystem<RenderWorld>();
        // Applies the stored scale before any menu exists; 7 is cut to 1, which the toggle later
        // shows as on.
        RenderQuality.Apply(t.Host);
        Assert.Equal(1f, world.RenderScale);

        var screen = MenuFixture.Open(t);
        var options = MenuFixture.View<GameOptionsView>(screen);
        screen.StartNormalMode();
        var toggle = options.SceneObject.Transform.FindDeep("ToggleFullResolution")!.SceneObject.GetComponent<DuskHouse.Engine.UI.Toggle>()!;
        Assert.True(toggle.IsOn);

        toggle.IsOn = false;
        // Off means the default scale, not zero, and both the running renderer and the stored
        // value have to agree on it.
        Assert.Equal(RenderWorld.DefaultRenderScale, world.RenderScale);
        Assert.Equal(RenderWorld.DefaultRenderScale, UserSettings.Store.GetFloat(RenderQuality.RENDER_SCALE, 0f));
        toggle.IsOn = true;
        Assert.Equal(1f, world.RenderScale);
        Assert.True(RenderQuality.GetFullResolution());
    }

    /// <summary>
    /// Only the stop itself is replaced, so the space after it stays and starts the next text line.
    /// Three stops in a row give nine breaks, and text without a stop comes back as it was.
    /// </summary>
    [Theory]
    [InlineData("Slow. Forgiving.", "Slow\n\n\n Forgiving\n\n\n")]
    [InlineData("No full stop", "No full stop")]
    [InlineData("Wait...", "Wait\n\n\n\n\n\n\n\n\n")]
    [InlineData("", "")]
    public void Each_full_stop_of_a_description_becomes_three_line_breaks(string text, string shown)
    {
        Assert.Equal(shown, GameOptionsView.GetFormatedText(text));
    }

    [Fact]
    public void The_description_follows_the_chosen_difficulty_and_the_toggle_stores_extra_locks()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        var screen = MenuFixture.Open(t);
        var options = MenuFixture.View<GameOptionsView>(screen);

        screen.StartNormalMode();
        Assert.Equal("Slow\n\n\n Forgiving\n\n\n", options.Description!.Text);
        // Practice is row 0, whose description has two stops, so the label gains two groups of
        // three breaks.
        options.Dropdown!.Value = 0;
        Assert.Equal("Empty house\n\n\n No fear\n\n\n", options.Description.Text);
        Assert.Equal(EDifficulty.Practice, UserSettings.GetDifficulty());

        options.ToggleExtraLocks!.IsOn = true;
        Assert.True(UserSettings.GetExtraLocks());
        options.ToggleExtraLocks.IsOn = false;
        Assert.False(UserSettings.GetExtraLocks());
    }

    /// <summary>
    /// The dark default is index 2, which a table of two rows lacks, so the page falls back to
    /// index 1, Easy. A single row leaves Practice. Null marks the empty table, where no row can be
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(0, EGameMode.Dark, null)]
    [InlineData(1, EGameMode.Dark, EDifficulty.Practice)]
    [InlineData(2, EGameMode.Dark, EDifficulty.Easy)]
    [InlineData(1, EGameMode.Normal, EDifficulty.Practice)]
    public void Options_over_a_short_difficulty_table_fall_back_to_its_last_row(int rows, EGameMode mode, EDifficulty? stored)
    {
        using var t = new TestHost();
        MenuFixture.Write(t, difficulties: rows);
        var screen = MenuFixture.Open(t);
        var options = MenuFixture.View<GameOptionsView>(screen);

        if (mode == EGameMode.Dark)
            screen.StartDarkMode();
        else
            screen.StartNormalMode();
        // Calls the handler directly with an index beyond every table used here, so the limit is
        // tested apart from the one applied on opening.
        options.OnDropdownValueChanged(7);

        Assert.True(options.IsOpened);
        Assert.Equal(stored ?? EDifficulty.Normal, UserSettings.GetDifficulty()); // with no rows the mode's default stays
        // An empty table has no last row, and rows - 1 would be -1.
        if (rows > 0)
            Assert.Equal(rows - 1, options.Dropdown!.Value);
    }

    [Fact]
    public void The_curtain_closes_and_opens_in_two_thirds_of_a_second_and_stays_within_bounds()
    {
        using var t = new TestHost();
        var obj = new SceneObject("Curtain");
        var group = obj.AddComponent<DuskHouse.Engine.UI.CanvasGroup>();
        group.Alpha = 0f;
        var fade = obj.AddComponent<Nox_UIFade>();
        fade.FadeIn();

        // A steady fade over 2/3 s reaches 0.64 * 1.5 = 0.96 here: nearly closed, but not yet.
        t.Frames(32); // 0.64 s
        Assert.InRange(group.Alpha, 0.9f, 0.99f);
        // 34 frames make 0.68 s, just past the end; the unlimited value would be 1.02, so exactly
        // 1 shows the upper bound holds.
        t.Frames(2);
        Assert.Equal(1f, group.Alpha);
        t.Frames(10);
        Assert.Equal(1f, group.Alpha);

        fade.TextOut = true; // out wins once in is stopped; both at once would stand still
        fade.FadeOut();
        Assert.False(fade.TextIn);
        t.Frames(32);
        Assert.InRange(group.Alpha, 0.01f, 0.1f);
        // 44 frames in all are 0.88 s, well past the fade, so alpha would be below zero without a
        // lower bound. An open curtain must also let clicks through to the menu.
        t.Frames(12);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
    }
}
