/*
 * Checks how an input map turns keys, mouse and gamepad into named axes and buttons, read through
 * InputAxes. Most tests write a small map into a TestHost, change the raw devices, run frames and
 * compare the values. Device changes show up in InputAxes only after a frame has run, so each
 * check follows a Frames call. Others cover errors in the map, the shipped map against the
 * built-in one, and the defaults used when no map file exists.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Input;

public class VirtualInputTests
{
    /// <summary>
    /// The numbers are chosen for easy sums: a held key moves Horizontal by 5 a second, a released
    /// one lets it fall by 10 a second, and the stick counts only beyond 0.2.
    /// </summary>
    const string Map = """
        axes:
          Horizontal:
            positive: [D, Right]
            negative: [A]
            padAxis: LeftX
            deadZone: 0.2
            sensitivity: 5
            gravity: 10
          Look Y: { mouse: Y, mouseSensitivity: 0.5, invert: true }
          Fire: { positive: [LeftControl], mouseButtons: [Left], padPositive: [South] }
          Trigger: { padAxis: RightTrigger, pressThreshold: 0.5 }
          Cancel: { positive: [Escape] }
        """;

    /// <summary>
    /// The map must be written before the first frame, because that is when it is read. A broken
    /// map therefore throws from Frames and not from here. The caller owns the returned host and
    /// disposes it.
    /// </summary>
    static TestHost WithMap(string map = Map)
    {
        var t = new TestHost();
        t.Write("Project/Input.yaml", map);
        return t;
    }

    [Fact]
    public void Keys_ramp_the_axis_by_sensitivity_and_fall_back_by_gravity_while_raw_jumps()
    {
        using var t = WithMap();
        t.Host.Input.SetKey(Key.D, true);
        // 0.1 s at sensitivity 5 gives 0.5, and the next 0.1 s reaches the full 1. The raw value
        // ignores the ramp and is 1 at once.
        t.Frames(1, 0.1f);
        Assert.Equal(0.5f, InputAxes.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, InputAxes.GetAxisRaw("Horizontal"));
        t.Frames(1, 0.1f);
        Assert.Equal(1f, InputAxes.GetAxis("Horizontal"), 4);

        t.Host.Input.SetKey(Key.D, false);
        // 0.05 s at gravity 10 takes 0.5 off the full 1.
        t.Frames(1, 0.05f);
        Assert.Equal(0.5f, InputAxes.GetAxis("Horizontal"), 4);

        t.Host.Input.SetKey(Key.A, true);    // snap: the opposite key starts from zero
        // The axis stands at 0.5 when A goes down. Starting from zero gives -0.5, while ramping on
        // from 0.5 would only have reached 0.
        t.Frames(1, 0.1f);
        Assert.Equal(-0.5f, InputAxes.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// For 0.6 the result is (0.6 - 0.2) / (1 - 0.2) = 0.5. The rescaling avoids a jump at the edge
    /// of the dead zone, and the sign is kept.
    /// </summary>
    [Theory]
    // stick deflection -> axis: inside the dead zone is zero, the rest is rescaled to reach 1
    [InlineData(0.15f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void Gamepad_sticks_pass_through_the_dead_zone(float stick, float expected)
    {
        using var t = WithMap();
        t.Host.Input.SetGamepadConnected(0, true);
        t.Host.Input.SetGamepadAxis(0, GamepadAxis.LeftX, stick);
        t.Frames(1);
        Assert.Equal(expected, InputAxes.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Mouse_axes_scale_the_frame_movement_and_follow_invert()
    {
        using var t = WithMap();
        t.Host.Input.AddMouseDelta(new Vector2(3, -10));   // moved up the window
        // Ten units up at mouse sensitivity 0.5 would read 5, and invert makes it -5. The next
        // frame has no movement and must read 0, since a mouse axis does not carry over.
        t.Frames(1);
        Assert.Equal(-5f, InputAxes.GetAxis("Look Y"), 4);
        t.Frames(1);
        Assert.Equal(0f, InputAxes.GetAxis("Look Y"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mouse")]
    [InlineData("pad")]
    [InlineData("trigger")]
    public void Buttons_report_down_held_and_up_the_same_in_every_fixed_step_of_a_frame(string source)
    {
        using var t = WithMap();
        var d = t.Host.Input;
        d.SetGamepadConnected(0, true);
        string name = source == "trigger" ? "Trigger" : "Fire";
        void Set(bool down)
        {
            switch (source)
            {
                case "key": d.SetKey(Key.LeftControl, down); break;
                case "mouse": d.SetMouseButton(MouseButton.Left, down); break;
                case "pad": d.SetGamepadButton(0, GamepadButton.South, down); break;
                // The two values lie on either side of the pressThreshold of 0.5, so the analogue
                // trigger acts as a button.
                default: d.SetGamepadAxis(0, GamepadAxis.RightTrigger, down ? 0.9f : 0.1f); break;
            }
        }
        var probe = new SceneObject("Probe").AddComponent<ButtonProbe>();
        probe.Name = name;
        // One frame runs before the log is cleared, so that lines from the probe's first frame do
        // not mix with the checks.
        t.Frames(1);
        probe.Log.Clear();

        Set(true);
        // At 0.02 s a fixed step, 0.06 s holds three. Each must see the press, as code in a fixed
        // step would otherwise miss or lose it.
        t.Frames(1, 0.06f);                  // three fixed steps and one frame
        Assert.Equal(["fixed D", "fixed D", "fixed D", "frame D"], probe.Log);
        probe.Log.Clear();
        t.Frames(1, 0.06f);
        Assert.Equal(["fixed H", "fixed H", "fixed H", "frame H"], probe.Log);
        probe.Log.Clear();
        Set(false);
        t.Frames(1, 0.01f);                  // a frame too short for a fixed step still sees the edge
        // The 0.01 s left over from the short frame and these 0.04 s make two fixed steps. They
        // read "-" because the release belonged to the frame before, whose only reader was
        // OnFrame.
        t.Frames(1, 0.04f);
        Assert.Equal(["frame U", "fixed -", "fixed -", "frame -"], probe.Log);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_counts_once()
    {
        using var t = WithMap();
        t.Host.Input.SetKey(Key.Escape, true);
        t.Host.Input.SetKey(Key.Escape, false);
        t.Host.Time.TimeScale = 0f;          // a paused game still reads its menu buttons
        t.Frames(1);
        Assert.True(InputAxes.GetButtonDown("Cancel"));
        // The release is held back for this frame although it arrived before the first one, so the
        // game sees a press and then a release.
        t.Frames(1);
        Assert.False(InputAxes.GetButtonDown("Cancel"));
        Assert.True(InputAxes.GetButtonUp("Cancel"));
    }

    [Fact]
    public void On_screen_controls_add_to_the_named_axes_and_the_kit_keeps_speed_and_sensitivity()
    {
        using var t = WithMap();
        var input = t.Host.GetSystem<VirtualInput>();
        input.SetVirtualAxis("Horizontal", 0.25f);
        input.SetVirtualButton("Fire", true);
        // The on-screen value is not ramped like a key: 0.25 reads back exactly after one frame.
        t.Frames(1);
        Assert.Equal(0.25f, InputAxes.GetAxis("Horizontal"));
        Assert.True(InputAxes.GetButton("Fire"));

        InputAxes.SetAxisSpeed("Horizontal", 2.5f);
        InputAxes.SetAxisSensitivity("Look Y", 7f);
        // Speed and sensitivity are kept separately for each axis. Look Y had only its sensitivity
        // set, so its speed still reads 1.
        Assert.Equal((2.5f, 7f, 1f), (InputAxes.GetAxisSpeed("Horizontal"), InputAxes.GetAxisSensitivity("Look Y"), InputAxes.GetAxisSpeed("Look Y")));
        Assert.Equal(0f, InputAxes.GetAxis("Not A Name"));
    }

    [Theory]
    [InlineData("axes:\n  Jump: { positive: [Spcae] }\n", 2, 22, "Spcae")]
    [InlineData("axes:\n  Jump:\n    keys: [Space]\n", 3, 5, "keys")]
    [InlineData("axes:\n  Jump: 3\n", 2, 9, "Jump")]
    [InlineData("buttons: {}\n", 1, 1, "buttons")]
    [InlineData("axes:\n  Jump: { positive: [Space\n", 3, 1, "")]
    public void A_broken_input_map_names_the_file_and_place(string text, int line, int column, string mentioned)
    {
        using var t = WithMap(text);
        var e = Assert.Throws<ContentException>(() => t.Frames(1));
        Assert.EndsWith("Project/Input.yaml", e.File);
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(mentioned, e.Problem);
    }

    [Fact]
    public void The_shipped_map_has_every_name_the_game_reads_and_is_the_built_in_default()
    {
        var file = FindShipped("content/Project/Input.yaml");
        var shipped = InputMap.Parse(File.ReadAllText(file), file);
        var builtIn = InputMap.Defaults();
        string[] names =
        [
            "Horizontal", "Vertical", "Mouse X", "Mouse Y", "LookX", "LookY", "Run", "Jump", "Crouch", "Interact",
            "Drop", "Hide", "WeaponShoot", "Disarm", "PauseMenu", "Cancel", "Submit", "NormalMode", "DarkMode",
            "DpadX", "RightTrigger", "LeftTrigger", "HorizontalMovement", "VerticalMovement", "HorizontalLook",
            "VerticalLook", "HorizontalMovementGamepad", "VerticalMovementGamepad", "HorizontalLookGamepad",
            "VerticalLookGamepad",
        ];
        // The name is passed as the message, so a failure says which axis is missing.
        foreach (var name in names)
            Assert.True(shipped.Axes.ContainsKey(name), name);
        // The names are sorted on both sides, so the order of entries in the file does not matter.
        Assert.Equal(shipped.Axes.Keys.Order(), builtIn.Axes.Keys.Order());
    }

    [Fact]
    public void Desktop_defaults_walk_with_keys_and_act_with_the_gamepad_face_buttons()
    {
        using var t = new TestHost();         // no content file: the built-in map
        var d = t.Host.Input;
        d.SetGamepadConnected(0, true);
        d.SetKey(Key.W, true);
        d.SetKey(Key.LeftShift, true);
        d.SetGamepadButton(0, GamepadButton.West, true);
        d.SetGamepadButton(0, GamepadButton.Start, true);
        t.Frames(1);
        // W feeds both Vertical and VerticalMovement, so code reading either name sees the same
        // key.
        Assert.Equal(1f, InputAxes.GetAxisRaw("Vertical"));
        Assert.Equal(1f, InputAxes.GetAxisRaw("VerticalMovement"));
        Assert.True(InputAxes.GetButton("Run"));
        Assert.True(InputAxes.GetButtonDown("Interact"));
        Assert.True(InputAxes.GetButtonDown("PauseMenu"));
        // Nothing pressed above belongs to Jump, which shows that West and Start do not trigger it
        // by mistake.
        Assert.False(InputAxes.GetButton("Jump"));
    }

    /// <summary>
    /// Tests run from a build output folder, so this climbs from there towards the root and returns
    /// the first match. It throws if the file is in none of the parent folders.
    /// </summary>
    internal static string FindShipped(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// Logs what a behaviour sees in each callback, so a test can compare fixed steps with the
    /// frame they belong to.
    /// </summary>
    sealed class ButtonProbe : Behaviour
    {
        /// <summary>
        /// Hides the inherited Name, so setting it through a ButtonProbe picks the button to watch
        /// and leaves the scene object's name alone.
        /// </summary>
        public new string Name = "";
        public List<string> Log = new();

        /// <summary>
        /// The edges are asked for before the held state, since a button that has just gone down
        /// may also count as held. A released button with no edge gives "-".
        /// </summary>
        string State() =>
            InputAxes.GetButtonDown(Name) ? "D" : InputAxes.GetButtonUp(Name) ? "U" : InputAxes.GetButton(Name) ? "H" : "-";

        protected internal override void OnFixedStep() => Log.Add("fixed " + State());
        protected internal override void OnFrame() => Log.Add("frame " + State());
    }
}
