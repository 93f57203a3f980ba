/*
 * Checks how InputScript parses timed input lines, refuses bad ones and applies good ones to an
 * InputDevices. Parse takes lines and a name used in messages, while Load takes a path. Events
 * reach the devices through Apply once the elapsed time has passed them, and BeginFrame must
 * follow before the state is read.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Several rows guard against .NET enum parsing, which accepts bare numbers such as 5000 and
    /// comma-joined names such as Left,Right. 1e39 is beyond the largest float, about 3.4e38, so it
    /// would turn into infinity.
    /// </summary>
    [Theory]
    [InlineData("1 key down 5000", "'5000' is not a key")]
    [InlineData("1 key down Count", "'Count' is not a key")]
    [InlineData("1 mouse down 99", "'99' is not one of Left, Right, Middle")]
    [InlineData("1 mouse up Left,Right", "is not one of")]
    [InlineData("1 pad down 0 99", "'99' is not one of South")]
    [InlineData("1 pad down 0 Count", "is not one of")]
    [InlineData("1 pad axis 0 42 1", "'42' is not one of LeftX")]
    [InlineData("1 pad down 4 South", "'4' is not a gamepad index 0..3")]
    [InlineData("1 pad connect -1", "'-1' is not a gamepad index")]
    [InlineData("1 pad axis 0 LeftY NaN", "'NaN' is not a finite number")]
    [InlineData("1 pad axis 0 LeftY -Infinity", "is not a finite number")]
    [InlineData("1 mouse move NaN 0", "'NaN' is not a finite number")]
    [InlineData("1 mouse move 10 0 -1", "spread over 0 or more seconds")]
    [InlineData("1 mouse pos 1e39 0", "'1e39' is not a finite number")]
    [InlineData("1 wheel Infinity", "is not a finite number")]
    [InlineData("NaN key down W", "starts with its time in seconds, not 'NaN'")]
    [InlineData("Infinity quit", "starts with its time")]
    [InlineData("-1 quit", "starts with its time")]
    [InlineData("1 key down W now", "1 argument(s) too many")]
    [InlineData("1 key down", "is missing an argument")]
    [InlineData("1 jump", "unknown event 'jump'")]
    public void A_bad_line_is_refused_with_its_line_number(string line, string problem)
    {
        var e = Assert.Throws<ContentException>(() => InputScript.Parse(["0.5 key down W   # fine", line], "run.txt"));
        Assert.Equal(2, e.Line);
        Assert.StartsWith("run.txt:2:1: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Sticks are limited to -1..1 and triggers to 0..1, so -1 on a trigger becomes 0 while -7.5 on
    /// a stick becomes -1.
    /// </summary>
    [Theory]
    [InlineData("LeftY 5", GamepadAxis.LeftY, 1f)]
    [InlineData("RightX -7.5", GamepadAxis.RightX, -1f)]
    [InlineData("LeftX 0.25", GamepadAxis.LeftX, 0.25f)]
    [InlineData("LeftTrigger -1", GamepadAxis.LeftTrigger, 0f)]
    [InlineData("RightTrigger 3", GamepadAxis.RightTrigger, 1f)]
    public void Axes_are_clamped_to_what_a_pad_can_report(string axisAndValue, GamepadAxis axis, float expected)
    {
        var script = InputScript.Parse(["0 pad connect 0", $"0 pad axis 0 {axisAndValue}"], "pad.txt");
        var input = new InputDevices();
        script.Apply(input, 0.02f, 0.02f);
        input.BeginFrame();
        Assert.Equal(expected, input.GetGamepadAxis(0, axis));
    }

    /// <summary>
    /// The mark sits in front of the first time value and would spoil that number if it were kept.
    /// The names also show that a digit means the top-row key, that "esc" is accepted for Escape,
    /// and that case is ignored.
    /// </summary>
    [Fact]
    public void Names_keys_and_a_byte_order_mark_are_read()
    {
        var script = InputScript.Parse(["\uFEFF0.1 key down 7", "0.1 key down esc", "0.1 pad connect 0", "0.1 pad down 0 dpadup", "0.2 mouse down right", "1 quit"], "bom.txt");
        var input = new InputDevices();
        // Elapsed time 0.5 covers the events at 0.1 and 0.2 but not the quit at 1, which is
        // reached only by the second Apply.
        script.Apply(input, 0.5f, 0.5f);
        input.BeginFrame();
        Assert.True(input.GetKey(Key.Alpha7));
        Assert.True(input.GetKey(Key.Escape));
        Assert.True(input.GetGamepadButton(0, GamepadButton.DpadUp));
        Assert.True(input.GetMouseButton(MouseButton.Right));
        Assert.False(script.QuitReached);
        script.Apply(input, 1f, 0.5f);
        Assert.True(script.QuitReached);
    }

    [Fact]
    public void An_unreadable_file_is_quoted_by_a_short_excerpt_only()
    {
        var path = Path.Combine(Path.GetTempPath(), "duskhouse-scripts", Guid.NewGuid().ToString("N") + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var junk = new byte[200_000];
        // The fixed seed gives the same junk on every run with the same runtime, so a failure can
        // be repeated.
        new Random(3).NextBytes(junk);
        // Spaces, tabs, line ends and comment signs are replaced so that the junk is not split up
        // by them. Quoting the bad text in full would then put a huge string into the message.
        for (int i = 0; i < junk.Length; i++)
            if (junk[i] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'#' or (byte)'\t')
                junk[i] = (byte)'x';
        File.WriteAllBytes(path, junk);

        var e = Assert.Throws<ContentException>(() => InputScript.Load(path));
        Assert.Equal(1, e.Line);
        Assert.True(e.Message.Length < 160, e.Message);
        Assert.DoesNotContain('\0', e.Message);
    }

    /// <summary>
    /// Runs when the test cases are gathered, so the folder is created here and exists before any
    /// case uses it. The file missing.txt is never written.
    /// </summary>
    public static TheoryData<string, string> UnusableFiles()
    {
        var folder = Path.Combine(Path.GetTempPath(), "duskhouse-scripts", "a-folder");
        Directory.CreateDirectory(folder);
        var data = new TheoryData<string, string>
        {
            { Path.Combine(folder, "missing.txt"), "there is no file" },
            { folder, "is a folder" },
        };
        // This device exists only on Unix-like systems, so the row is left out elsewhere. Reading
        // it never reaches an end, so the load can finish only if a size limit stops it.
        if (File.Exists("/dev/zero"))
            data.Add("/dev/zero", "is larger than 8 MiB");
        return data;
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_file_that_is_no_script_is_refused_before_it_is_read(string path, string problem)
    {
        // ThrowsAny also accepts types derived from IOException, so the cases may fail with
        // different exceptions.
        var e = Assert.ThrowsAny<IOException>(() => InputScript.Load(path));
        Assert.Contains(problem, e.Message);
    }
}
