/*
 * Covers the pause menu from opening to leaving: the frozen clock, keys held back from the HUD,
 * the settings the sliders write, and scene changes made while paused. Touch and desktop use
 * different views, and Open hides that difference by returning the same four controls for either.
 * Time scale is read again and again because it belongs to the host and would outlive the menu or
 * the scene if it were not put back.
 */
using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.GUI;
using Game;
using Game.Settings;

namespace DuskHouse.Game.Tests.HUD;

public class PauseTests
{
    [Fact]
    public void Escape_pauses_exactly_while_the_menu_is_open_and_ignores_a_second_press_in_the_first_tenth_of_a_second()
    {
        using var room = new HUDRoom(HUDInputMode.KeyboardMouse);
        room.Tap(Key.Escape);
        Assert.True(room.Frontend.IsDisplayed<StandalonePauseView>());
        Assert.Equal(0f, room.Host.Time.TimeScale);
        Assert.True(Application.CursorVisible);

        room.Tap(Key.Escape); // 0.04 s after opening
        Assert.True(room.Frontend.IsDisplayed<StandalonePauseView>());

        // The time scale is 0 here, so the tenth of a second has to run out on unscaled time for
        // the next press to close the menu.
        room.Seconds(0.2f);
        Assert.Equal(0f, room.Host.Time.TimeScale);
        room.Tap(Key.Escape);
        // Extra frames after the press give a wrongly reopened menu the chance to appear before it
        // is checked.
        room.Frames(3);
        Assert.False(room.Frontend.IsDisplayed<StandalonePauseView>()); // and the closing press did not open it again
        Assert.Equal(1f, room.Host.Time.TimeScale);
        Assert.False(Application.CursorVisible);
    }

    [Fact]
    public void While_paused_the_keys_reach_no_HUD_control()
    {
        using var room = new HUDRoom(HUDInputMode.KeyboardMouse);
        // The key is in view before pausing, so E would pick it up if it got through. The same E
        // after the menu has closed does so, which proves the prompt was live.
        room.LookAtKey();
        room.Tap(Key.Escape);
        room.Tap(Key.E);
        room.Tap(Key.G);
        Assert.Null(room.Player.HoldingItem);
        // Waits out the span in which a second Escape is ignored.
        room.Seconds(0.2f);
        room.Tap(Key.Escape);
        room.Tap(Key.E);
        Assert.NotNull(room.Player.HoldingItem);
    }

    /// <summary>
    /// One mode for each branch of Open, so both pause views are tested.
    /// </summary>
    public static TheoryData<HUDInputMode> Modes => new() { HUDInputMode.Touch, HUDInputMode.KeyboardMouse };

    /// <summary>
    /// Opens the menu the way the mode's player would, by the HUD button on touch and by Escape
    /// otherwise. The desktop branch looks for ButtonResume below its own view, so it cannot pick
    /// up a button of the same name elsewhere.
    /// </summary>
    static (Slider Horizontal, Slider Vertical, Slider Music, Button Resume) Open(HUDRoom room)
    {
        if (room.Screen.InputMode == HUDInputMode.Touch)
        {
            room.Screen.PauseControl!.Button!.Press();
            room.Frames(1);
            var view = room.Frontend.GetView<PauseView>()!;
            Assert.True(view.IsOpened);
            return (view.HorizontalLookSensitivity!, view.VerticalLookSensitivity!, view.MusicVolume!, room.Get<Button>("ButtonResume"));
        }
        room.Tap(Key.Escape);
        var standalone = room.Frontend.GetView<StandalonePauseView>()!;
        Assert.True(standalone.IsOpened);
        return (standalone.HorizontalLookSensitivity!, standalone.VerticalLookSensitivity!, standalone.MusicVolume!,
            standalone.SceneObject.Transform.FindDeep("ButtonResume")!.SceneObject.GetComponent<Button>()!);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_look_slider_at_zero_stores_a_hundredth_of_the_maximum_and_the_music_changes_before_closing(HUDInputMode mode)
    {
        using var room = new HUDRoom(mode);
        var (horizontal, vertical, music, resume) = Open(room);
        Assert.Equal(0f, room.Host.Time.TimeScale);
        var max = SettingsManager.Instance.GameSettings.GetSensitivity().Max;

        // The two axes take the two ends of the slider. With a maximum of 3, zero would store 0.03
        // and one would store 3.
        horizontal.Value = 0f;
        vertical.Value = 1f;
        music.Value = 0.2f;
        Assert.Equal(0.2f, room.Director.AudioManager!.Music!.Volume, 4); // heard while the menu is still open

        resume.Press();
        Assert.False(room.Frontend.IsDisplayed<View>());
        Assert.Equal(1f, room.Host.Time.TimeScale);
        var expected = new Vector2(0.01f * max.X, max.Y);
        // The value is checked twice, as stored in the user settings and as used by the running
        // input controller.
        Assert.Equal(expected, UserSettings.GetLookSensitivity());
        Assert.Equal(expected, room.Director.InputController!.LookSensitivity);
        Assert.Equal(0.2f, UserSettings.GetMusicVolume(), 4);
    }

    [Fact]
    public void Opening_and_closing_without_touching_the_sliders_keeps_the_default_look_sensitivity()
    {
        using var room = new HUDRoom(HUDInputMode.KeyboardMouse);
        var before = room.Director.InputController!.LookSensitivity;
        Open(room).Resume.Press();
        // The sensitivity goes to a slider position and back, so a small rounding difference is
        // allowed.
        Assert.True(Vector2.Distance(before, room.Director.InputController.LookSensitivity) < 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_left_while_paused_leaves_the_next_scene_running(bool throughTheMenuButton)
    {
        using var room = new HUDRoom(HUDInputMode.KeyboardMouse);
        Open(room);
        Assert.Equal(0f, room.Host.Time.TimeScale);
        if (throughTheMenuButton)
            room.Get<Button>("ButtonMainMenu").Press();
        else
            room.Host.Scenes.LoadScene("HUD");
        room.Frames(3);
        Assert.Equal(throughTheMenuButton ? "StartScreen" : "HUD", room.Host.Scenes.ActiveScene.Name);
        Assert.Equal(1f, room.Host.Time.TimeScale);
    }
}
