/*
 * Drives toggles, sliders, a dropdown and buttons with simulated mouse, keyboard and gamepad
 * input, and checks values, focus and events; one more test checks colour fades against scaled and
 * unscaled time. Each test builds its widgets on a canvas of its own UIFixture, sends input
 * through the fixture and then reads the widgets. Events are collected in lists, so their order
 * and number are checked as well as the final state.
 */
using System.Numerics;
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_toggle_group_keeps_one_toggle_on_and_reports_every_change()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The rows start at y = 100, 150 and 200 and are 40 high, so the clicks at y = 170 and
            // y = 220 land on the second and third toggle.
            var t = UIFixture.Widget<Toggle>(canvas, "T" + i, 100, 100 + i * 50, 200, 40);
            t.SetGroup(group);
            // A for loop has one variable for all its turns; without this copy each listener would
            // report 3, the value of i after the loop.
            int index = i;
            t.OnValueChanged.AddListener(on => log.Add($"{index}:{on}"));
            toggles[i] = t;
        }
        toggles[0].IsOn = true;
        Assert.Equal(["0:True"], log);

        log.Clear();
        ui.Click(150, 170);                  // the second toggle
        // The toggle that loses its place reports before the one that gains it, and listeners see
        // that order.
        Assert.Equal(["0:False", "1:True"], log);
        Assert.Same(toggles[1], group.ActiveToggle);

        log.Clear();
        ui.Click(150, 170);                  // clicking the one that is on leaves it on
        Assert.Empty(log);
        Assert.True(toggles[1].IsOn);

        toggles[2].SetIsOnWithoutNotify(true);  // quiet for the toggle and for the one it switches off
        Assert.Empty(log);
        Assert.True(toggles[2].IsOn);
        Assert.False(toggles[1].IsOn);

        // The same kind of click on a lit toggle left it on above; with this set it switches off
        // and the group has none on. The log needs no clearing first, as the quiet call added
        // nothing.
        group.AllowSwitchOff = true;
        ui.Click(150, 220);
        Assert.False(toggles[2].IsOn);
        Assert.Equal(["2:False"], log);
    }

    [Theory]
    // whole numbers 0..10 step by one; a plain 0..1 slider steps by a tenth; a given step wins
    [InlineData(true, 0f, 10f, 0f, 4f, new[] { 5f, 6f, 5f })]
    [InlineData(false, 0f, 1f, 0f, 0.5f, new[] { 0.6f, 0.7f, 0.6f })]
    [InlineData(false, 0f, 1f, 0.25f, 0.9f, new[] { 1f, 1f, 0.75f })]
    public void Focused_sliders_step_with_left_and_right(bool whole, float min, float max, float step, float start, float[] expected)
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var slider = UIFixture.Widget<Slider>(canvas, "S", 100, 100, 300, 30);
        slider.WholeNumbers = whole;
        slider.Min = min;
        slider.Max = max;
        slider.KeyStep = step;
        // Set after Min and Max so that the start value already lies in the slider's range.
        slider.Value = start;
        var below = UIFixture.Widget<Button>(canvas, "Below", 100, 200, 300, 40);
        slider.Select();

        var seen = new List<float>();
        // Right, right, left. In the row with step 0.25 the value goes from 0.9 to 1.15, held at
        // 1, stays at 1 on the second press and then falls to 0.75, so the overshoot is not
        // remembered.
        ui.Key(Key.Right);
        seen.Add(slider.Value);
        ui.PadButton(GamepadButton.DpadRight);
        seen.Add(slider.Value);
        ui.Key(Key.Left);
        seen.Add(slider.Value);

        // Compared to four decimals, because steps such as 0.1 are not exact in a float.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], seen[i], 4);
        ui.Key(Key.Down);                    // up and down move the focus on
        Assert.Same(below.SceneObject, ui.Events.CurrentSelected);
    }

    [Fact]
    public void A_dropdown_list_opens_over_other_widgets_and_takes_the_choice()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var dropdown = UIFixture.Widget<Dropdown>(canvas, "D", 100, 100, 300, 40);
        dropdown.Options.AddRange(["Practice", "Easy", "Normal", "Hard"]);
        var clicks = 0;
        // a later sibling would normally be on top; the open list must still win
        UIFixture.Widget<Button>(canvas, "Under", 100, 140, 300, 200).OnClick.AddListener(() => clicks++);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);

        ui.Click(200, 120);
        Assert.True(dropdown.IsExpanded);
        // The list starts at the control's lower edge, y = 140, with entries 40 high. Two entries
        // down and half an entry more gives y = 240, the middle of index 2, which also lies on the
        // button underneath (140 to 340).
        ui.Click(200, 140 + 40 * 2 + 20);    // the third entry
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
        Assert.Equal("Normal", dropdown.SelectedText);
        Assert.Equal(0, clicks);

        ui.Click(200, 120);
        ui.Click(1000, 600);                 // a press elsewhere closes without choosing
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, clicks);

        // keys: submit opens, down moves, submit chooses; cancel closes without a change
        dropdown.Select();
        // The list opens at the current choice, index 2, so one step down and a submit choose
        // index 3.
        ui.Key(Key.Enter);
        ui.Key(Key.Down);
        ui.Key(Key.Enter);
        Assert.Equal([2, 3], chosen);
        ui.Key(Key.Enter);
        ui.Key(Key.Up);
        ui.Key(Key.Escape);
        Assert.False(dropdown.IsExpanded);
        // Up had moved the highlight to index 2, but the value changes on submit alone, so
        // cancelling keeps 3.
        Assert.Equal(3, dropdown.Value);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_between_four_buttons_and_presses_the_focused_one()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var log = new List<string>();
        var events = new List<string>();
        Button Make(string name, float x, float y)
        {
            var b = UIFixture.Widget<Button>(canvas, name, x, y, 200, 60);
            b.OnClick.AddListener(() => log.Add(name));
            return b;
        }
        var topLeft = Make("TL", 100, 100);
        var topRight = Make("TR", 400, 100);
        Make("BL", 100, 300);
        Make("BR", 400, 300);
        // The recorder sits on the top left button, so the events list holds that button's focus
        // changes and no other's.
        topLeft.SceneObject.AddComponent<FocusRecorder>().Log = events;

        ui.PadButton(GamepadButton.DpadDown);   // nothing focused yet: the first control takes the focus
        Assert.Same(topLeft.SceneObject, ui.Events.CurrentSelected);
        var path = new List<string>();
        foreach (var b in new[] { GamepadButton.DpadRight, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadUp })
        {
            ui.PadButton(b);
            path.Add(ui.Events.CurrentSelected!.Name);
        }
        Assert.Equal(["TR", "BR", "BL", "TL"], path);
        // The first press selects the top left button, the move right deselects it, and the move
        // up at the end of the round selects it again.
        Assert.Equal(["select", "deselect", "select"], events);

        ui.PadButton(GamepadButton.DpadLeft);   // nothing further left: the focus stays
        Assert.Same(topLeft.SceneObject, ui.Events.CurrentSelected);
        ui.PadButton(GamepadButton.South);
        Assert.Equal(["TL"], log);
        // The press is over but the focus is still here, so the state returns to Selected and not
        // to a normal look.
        Assert.Equal(SelectionState.Selected, topLeft.State);

        // With the top right button out of the way, a move right from the top left reaches the
        // lower right one, though it is not in the same row.
        topRight.Interactable = false;          // disabled controls are skipped
        ui.PadButton(GamepadButton.DpadRight);
        Assert.Equal("BR", ui.Events.CurrentSelected!.Name);
    }

    [Fact]
    public void A_held_stick_repeats_the_move_after_a_delay()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var buttons = new Button[5];
        for (int i = 0; i < 5; i++)
            buttons[i] = UIFixture.Widget<Button>(canvas, "B" + i, 100, 50 + i * 100, 200, 60);
        buttons[0].Select();
        ui.Input.SetGamepadConnected(0, true);
        ui.Input.SetGamepadAxis(0, GamepadAxis.LeftY, -1f);  // held down

        ui.Frame();                      // moves at once
        Assert.Equal("B1", ui.Events.CurrentSelected!.Name);
        for (int i = 0; i < 15; i++)     // 0.3 s: still inside the repeat delay
            ui.Frame();
        Assert.Equal("B1", ui.Events.CurrentSelected!.Name);
        for (int i = 0; i < 10; i++)     // past 0.4 s it repeats
            ui.Frame();
        // The 25 frames since the first move make 0.5 s: past the 0.4 s delay, but with time for
        // one repeat only, so the focus is on B2 and not yet on B3.
        Assert.Equal("B2", ui.Events.CurrentSelected!.Name);
    }

    [Fact]
    public void Cross_fades_in_unscaled_time_run_while_the_game_is_paused()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var scaled = UIFixture.Widget<Image>(canvas, "Scaled", 0, 0, 10, 10);
        var unscaled = UIFixture.Widget<Label>(canvas, "Unscaled", 0, 0, 10, 10);
        ui.Host.Time.TimeScale = 0f;
        scaled.CrossFadeAlpha(0f, 0.5f, ignoreTimeScale: false);
        unscaled.CrossFadeColor(Color.Red, 0.5f, ignoreTimeScale: true);

        ui.Test.Frames(13);              // 0.26 s of real time
        // Scaled time stands still, so the fade has not moved at all and an exact compare holds.
        Assert.Equal(1f, scaled.DrawnColor.A);
        // 0.26 s of a 0.5 s fade is 52 percent, so green on its way from 1 to 0 is near 0.48.
        Assert.InRange(unscaled.DrawnColor.G, 0.4f, 0.6f);

        ui.Test.Frames(13);
        Assert.Equal(Color.Red, unscaled.DrawnColor);
        ui.Host.Time.TimeScale = 1f;
        // The scaled fade made no progress during the pause and still needs its full 0.5 s; 26
        // frames give 0.52 s.
        ui.Test.Frames(26);
        Assert.Equal(0f, scaled.DrawnColor.A);
    }

    sealed class FocusRecorder : Behaviour, ISelectHandler, IDeselectHandler
    {
        /// <summary>
        /// The test puts its own list here before it sends any input, so the entries arrive where
        /// it looks for them.
        /// </summary>
        public List<string> Log = new();
        public void OnSelect() => Log.Add("select");
        public void OnDeselect() => Log.Add("deselect");
    }
}
