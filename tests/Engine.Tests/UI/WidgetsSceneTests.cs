/*
 * Plays the shipped widget menu for 300 frames through a fixed script of mouse, key and gamepad
 * input. The scene and the input map are copied from the shipped content into the test host before
 * loading, so the real files are put to the test. Points to click are looked up by object name
 * during the run and not written as numbers. Warnings logged on the test's own thread must be
 * none, and the status text at two frames and the widgets' final state show which presses took
 * effect.
 */
using System.Numerics;
using DuskHouse.Engine.Tests.Input;
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

public class WidgetsSceneTests
{
    /// <summary>The middle of a widget on screen, found by its object's name.</summary>
    static Vector2 Centre(string name)
    {
        // A missing object or RectTransform throws here, since the ! marks check nothing at run
        // time.
        var rect = World.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>The middle of one option's row in an open drop-down list.</summary>
    static Vector2 OptionCentre(string dropdown, string option)
    {
        var list = World.Find(dropdown)!.GetComponent<Dropdown>()!;
        // 720 is the screen height UIFixture sets by default, so the list is laid out for that
        // window.
        var rect = list.ListRect(720);
        float row = rect.Height / list.Options.Count;
        // The half row aims at the middle: with rows 30 high, the option at index 1 lies 30 * 1.5
        // = 45 below the list's top. A name not in the list has index -1 and gives a point half a
        // row above the list.
        return new Vector2(rect.X + rect.Width / 2, rect.Y + row * (list.Options.IndexOf(option) + 0.5f));
    }

    [Fact]
    public void The_widget_menu_runs_300_frames_with_mouse_keys_and_gamepad_without_errors()
    {
        using var ui = new UIFixture();
        ui.Test.Write("Scenes/Widgets.yaml", File.ReadAllText(VirtualInputTests.FindShipped("content/Scenes/Widgets.yaml")));
        ui.Test.Write("Project/Input.yaml", File.ReadAllText(VirtualInputTests.FindShipped("content/Project/Input.yaml")));
        var problems = new List<string>();
        var statuses = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogLevel level, string message)
        {
            // The log event is static, so tests running at the same time on other threads would
            // otherwise add their warnings here. Warnings the engine logs from a worker thread are
            // left out too.
            if (level >= LogLevel.Warning && Environment.CurrentManagedThreadId == thread)
                problems.Add(message);
        }
        EngineLog.Written += OnLog;
        try
        {
            ui.Host.Scenes.LoadSceneNow("Widgets");
            var d = ui.Input;
            d.SetGamepadConnected(0, true);
            for (int frame = 0; frame < 300; frame++)
            {
                // a script of presses spread over the run: click Play, drag the stick, key and pad navigation
                switch (frame)
                {
                    case 10: d.SetMousePosition(Centre("ButtonPlay")); d.SetMouseButton(MouseButton.Left, true); break;
                    case 11: d.SetMouseButton(MouseButton.Left, false); break;
                    case 30: d.SetMousePosition(Centre("MoveStick")); d.SetMouseButton(MouseButton.Left, true); break;
                    // The button is still down from frame 30, so this move is a drag, which ends
                    // with the release at frame 40.
                    case 31: d.SetMousePosition(Centre("MoveStick") + new Vector2(80, -30)); break;
                    case 40: d.SetMouseButton(MouseButton.Left, false); break;
                    case 60: d.SetKey(Key.Down, true); break;
                    case 61: d.SetKey(Key.Down, false); break;
                    case 64: d.SetKey(Key.Down, true); break;
                    case 65: d.SetKey(Key.Down, false); break;
                    case 70: d.SetKey(Key.Enter, true); break;
                    case 71: d.SetKey(Key.Enter, false); break;
                    case 90: d.SetGamepadButton(0, GamepadButton.DpadRight, true); break;
                    case 91: d.SetGamepadButton(0, GamepadButton.DpadRight, false); break;
                    case 100: d.SetGamepadAxis(0, GamepadAxis.LeftX, 1f); break;
                    case 101: d.SetGamepadAxis(0, GamepadAxis.LeftX, 0f); break;
                    case 120: d.SetGamepadButton(0, GamepadButton.South, true); break;
                    case 121: d.SetGamepadButton(0, GamepadButton.South, false); break;
                    case 150: d.SetMousePosition(Centre("ModeDropdown")); d.SetMouseButton(MouseButton.Left, true); break;
                    case 151: d.SetMouseButton(MouseButton.Left, false); break;
                    // The row is worked out only now, after the click of frames 150 and 151 has
                    // opened the list.
                    case 160: d.SetMousePosition(OptionCentre("ModeDropdown", "Easy")); d.SetMouseButton(MouseButton.Left, true); break;
                    case 161: d.SetMouseButton(MouseButton.Left, false); break;
                }
                ui.Host.Frame(1f / 60f);
                // Read after the frame has run: 20 comes after the click on Play, 80 after Enter
                // was released at 71.
                if (frame is 20 or 80)
                    statuses.Add(World.Find("Status")!.GetComponent<Label>()!.Text);
            }
        }
        finally
        {
            // Without this the static event would keep the handler and go on filling the list
            // after the test.
            EngineLog.Written -= OnLog;
        }

        Assert.Empty(problems);
        // the mouse clicked Play; the stick took the focus away, so the first Down focused Play again and the second
        // moved on to Options, which Enter pressed; the open list chose Easy
        Assert.Equal(["Play: the door creaks open.", "Options: set them on the right."], statuses);
        Assert.Equal("Easy", World.Find("ModeDropdown")!.GetComponent<Dropdown>()!.SelectedText);
        Assert.False(Application.CursorLocked);
        var spinner = World.Find("Spinner")!.GetComponent<Image>()!;
        // The bounds shut out an empty and a full image, so the spinner has to be part way round
        // after 300 frames, which is five seconds.
        Assert.InRange(spinner.FillAmount, 0.01f, 0.99f);
        Assert.InRange(World.Find("Hint")!.GetComponent<CanvasGroup>()!.Alpha, 0.15f, 1f);
    }
}
