/*
 * Checks how mouse and touch input reach widgets: which of several overlapping ones takes a click,
 * what stops a click, and how drags and several fingers are followed. Tests set the raw input
 * state and then step a frame, as the UI reacts to input when a frame runs. Press, move and
 * release therefore each need a frame of their own. Results are read from listeners and, for the
 * touch controls, from InputAxes.
 */
using System.Numerics;
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

public class PointerTests
{
    static Button CountingButton(SceneObject parent, string name, float x, float y, List<string> log)
    {
        // The fixed size of 200 by 60 is what the click points in the tests are worked out from.
        var b = UIFixture.Widget<Button>(parent, name, x, y, 200, 60);
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    [Fact]
    public void A_click_goes_only_to_the_top_most_widget()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        // the high canvas is made first, to show sort order and not creation order decides
        var high = ui.Canvas("High", sortOrder: 5);
        var low = ui.Canvas("Low", sortOrder: 0);
        // Under covers x 100 to 300 and y 100 to 160, Sibling 150 to 350 and 110 to 170, Top 180
        // to 380 and 120 to 180. Where the two low ones overlap, the later sibling wins.
        CountingButton(low, "Under", 100, 100, log);
        CountingButton(low, "Sibling", 150, 110, log);
        CountingButton(high, "Top", 180, 120, log);

        ui.Click(190, 130);  // all three overlap here
        ui.Click(160, 115);  // the two low ones overlap here
        ui.Click(110, 105);  // only the first
        ui.Click(900, 600);  // nothing

        Assert.Equal(["Top", "Sibling", "Under"], log);
    }

    [Fact]
    public void A_press_dragged_off_a_button_before_release_does_not_click()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        CountingButton(ui.Canvas(), "B", 100, 100, log);
        ui.Input.SetMousePosition(new Vector2(150, 130));
        ui.Input.SetMouseButton(MouseButton.Left, true);
        ui.Frame();
        ui.Input.SetMousePosition(new Vector2(600, 500));
        // This frame lets the UI see the pointer outside the button while it is still held; the
        // release comes in the next one.
        ui.Frame();
        ui.Input.SetMouseButton(MouseButton.Left, false);
        ui.Frame();
        Assert.Empty(log);
    }

    public enum Cover { NonInteractableGroup, PassThroughPanel, BlockingPanel, InactiveView }

    [Theory]
    [InlineData(Cover.NonInteractableGroup, false)]
    [InlineData(Cover.PassThroughPanel, true)]
    [InlineData(Cover.BlockingPanel, false)]
    [InlineData(Cover.InactiveView, true)]
    public void Canvas_groups_and_inactive_views_decide_whether_a_click_gets_through(Cover cover, bool clicked)
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var canvas = ui.Canvas();
        var group = UIFixture.Child(canvas, "Group", 0, 0, 640, 360);
        var button = CountingButton(group, "B", 100, 100, log);
        // Added after the group, so it lies over the button and would take its clicks.
        var panel = UIFixture.Child(canvas, "Panel", 0, 0, 640, 360);
        panel.AddComponent<Image>().Color = Color.Black;
        // The CanvasGroup under test goes on the button's parent in one case and on the covering
        // panel in the others.
        var g = (cover == Cover.NonInteractableGroup ? group : panel).AddComponent<CanvasGroup>();
        // BlockingPanel needs no case: the panel stays active, its CanvasGroup keeps its defaults,
        // and it takes the click.
        switch (cover)
        {
            case Cover.NonInteractableGroup:
                // The cover is removed here so that nothing but the group's Interactable flag can
                // stop the click.
                panel.SetActive(false);
                g.Interactable = false;
                break;
            case Cover.PassThroughPanel:
                g.BlocksRaycasts = false;
                g.Alpha = 0.5f;
                break;
            case Cover.InactiveView:
                panel.SetActive(false);
                break;
        }

        ui.Click(150, 130);

        Assert.Equal(clicked, log.Count == 1);
        if (cover == Cover.NonInteractableGroup)
            Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_reports_each_change()
    {
        using var ui = new UIFixture();
        var slider = UIFixture.Widget<Slider>(ui.Canvas(), "S", 100, 100, 400, 40);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        ui.Input.SetMousePosition(new Vector2(200, 120));
        ui.Input.SetMouseButton(MouseButton.Left, true);
        ui.Frame();
        ui.Input.SetMousePosition(new Vector2(400, 125));
        ui.Frame();
        ui.Input.SetMousePosition(new Vector2(900, 125)); // beyond the end clamps
        ui.Frame();
        ui.Input.SetMouseButton(MouseButton.Left, false);
        ui.Frame();

        // The slider runs from x = 100 to 500, so 200 gives 100 / 400 = 0.25 and 400 gives 0.75.
        // The press alone already sets a value, and the release adds no fourth report.
        Assert.Equal([0.25f, 0.75f, 1f], seen);
    }

    [Fact]
    public void Two_fingers_work_a_stick_and_a_button_at_once()
    {
        using var ui = new UIFixture();
        var canvas = ui.Canvas();
        var stick = UIFixture.Widget<TouchJoystick>(canvas, "Stick", 100, 400, 200, 200);
        var jump = UIFixture.Widget<TouchButton>(canvas, "Jump", 1000, 500, 120, 120);
        int moves = 0, starts = 0, ends = 0;
        stick.OnMove += _ => moves++;
        stick.OnTouchStart += () => starts++;
        stick.OnTouchEnd += () => ends++;
        // The middle of the stick, which covers x 100 to 300 and y 400 to 600. Full deflection is
        // 100 px away, and the other finger's (1060, 560) is the middle of the jump button.
        var centre = new Vector2(200, 500);

        ui.Input.SetTouches([
            new Touch { FingerId = 3, Position = centre, Phase = TouchPhase.Began },
            new Touch { FingerId = 7, Position = new Vector2(1060, 560), Phase = TouchPhase.Began },
        ]);
        ui.Frame();
        // Each call gives the full set of touches for the next frame. Finger 3 is now 150 px to
        // the right, beyond the stick's reach, and the axis stops at 1.
        ui.Input.SetTouches([
            new Touch { FingerId = 3, Position = centre + new Vector2(150, 0), Phase = TouchPhase.Moved },
            new Touch { FingerId = 7, Position = new Vector2(1060, 560), Phase = TouchPhase.Stationary },
        ]);
        ui.Frame();

        Assert.Equal(1f, InputAxes.GetAxis("HorizontalMovement"), 3);
        Assert.Equal(0f, InputAxes.GetAxis("VerticalMovement"), 3);
        Assert.True(InputAxes.GetButton("Jump"));
        Assert.True(moves >= 1);

        // 50 of 100 px gives 0.5, and y grows downward, so -50 is up. Finger 7 is left out without
        // an Ended phase, which must still release its button.
        ui.Input.SetTouches([new Touch { FingerId = 3, Position = centre + new Vector2(0, -50), Phase = TouchPhase.Moved }]);
        ui.Frame();
        Assert.Equal(0.5f, InputAxes.GetAxis("VerticalMovement"), 3);  // up the screen is forward
        Assert.True(InputAxes.GetButtonUp("Jump"));                      // finger 7 vanished

        ui.Input.SetTouches([new Touch { FingerId = 3, Position = centre, Phase = TouchPhase.Ended }]);
        ui.Frame();
        Assert.Equal(0f, InputAxes.GetAxis("VerticalMovement"));
        // Finger 7 came and went as well, but the stick counts its own finger alone.
        Assert.Equal((1, 1), (starts, ends));
    }

    [Fact]
    public void The_mouse_drives_the_stick_like_a_finger_but_not_while_the_cursor_is_locked()
    {
        using var ui = new UIFixture();
        UIFixture.Widget<TouchJoystick>(ui.Canvas(), "Stick", 100, 400, 200, 200);

        ui.Input.SetMousePosition(new Vector2(200, 500));
        ui.Input.SetMouseButton(MouseButton.Left, true);
        ui.Frame();
        // 100 px left of the middle, which is full deflection.
        ui.Input.SetMousePosition(new Vector2(100, 500));
        ui.Frame();
        Assert.Equal(-1f, InputAxes.GetAxisRaw("HorizontalMovement"), 3);

        // The first drag has to end before the cursor is locked, or the zero at the end could not
        // be put down to the lock.
        ui.Input.SetMouseButton(MouseButton.Left, false);
        ui.Frame();
        InputAxes.LockCursor();
        ui.Input.SetMousePosition(new Vector2(200, 500));
        ui.Input.SetMouseButton(MouseButton.Left, true);
        ui.Frame();
        // The same drag to the right would give 1 with a free cursor.
        ui.Input.SetMousePosition(new Vector2(300, 500));
        ui.Frame();
        Assert.Equal(0f, InputAxes.GetAxisRaw("HorizontalMovement"));
    }
}
