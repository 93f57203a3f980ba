/*
 * Runs the launcher's argument handling inside the test process, with string writers standing in
 * for the console, and checks the exit status and the text of each refusal. BadCommandLines first
 * puts real files and folders into a scratch folder, then pairs each argument list with its status
 * and a piece of its message. The remaining tests parse and check good arguments directly and fit
 * window sizes to displays.
 */
using DuskHouse.Engine.Raylib;

namespace DuskHouse.App.Tests;

/// <summary>The command line as a player types it: every refusal is one clear line and the right exit status.</summary>
public class CommandLineTests
{
    /// <summary>
    /// The GUID gives each test process a folder of its own, so nothing left by an earlier run can
    /// make missing.txt exist.
    /// </summary>
    static readonly string Scratch = Path.Combine(Path.GetTempPath(), "duskhouse-app-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates only the scratch folder, not the named entry: callers make the file or folder
    /// themselves, and the missing-file case relies on that.
    /// </summary>
    static string ScratchPath(string name)
    {
        Directory.CreateDirectory(Scratch);
        return Path.Combine(Scratch, name);
    }

    /// <summary>
    /// Standard output is captured but dropped, so a refusal printed there instead of on the error
    /// writer would fail the tests.
    /// </summary>
    static (int status, string errors) Launch(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int status = Launcher.Run(args, output, errors);
        return (status, errors.ToString());
    }

    public static TheoryData<string[], int, string> BadCommandLines()
    {
        var folder = ScratchPath("a-folder");
        Directory.CreateDirectory(folder);
        var file = ScratchPath("a-file");
        File.WriteAllText(file, "not a folder");
        var script = ScratchPath("broken-script.txt");
        // The first script line is valid and the fault sits on the second, so the expected
        // "broken-script.txt:2:1" proves that lines are counted. This case expects status 2, while
        // the others expect 64.
        File.WriteAllText(script, "0.5 key down W\n1.0 pad axis 0 LeftY NaN\n");
        var data = new TheoryData<string[], int, string>
        {
            { ["--data-dir", ""], 64, "--data-dir needs a folder name" },
            { ["--data-dir"], 64, "--data-dir needs a folder name" },
            { ["--data-dir", file], 64, "is a file, not a folder" },
            { ["--scene", "Nowhere"], 64, "'Nowhere' is not a scene; the scenes are " },
            { ["--scene", "../../etc/passwd"], 64, "'../../etc/passwd' is not a scene" },
            { ["--scene", ""], 64, "an empty scene name is not a scene" },
            { ["--render-benchmark", "Nowhere"], 64, "--render-benchmark: 'Nowhere' is not a scene" },
            { ["--language", "xx"], 64, "'xx' is not a language code; the codes are en, cn, cs, fr, de, it, ko, pt, ru, es" },
            { ["--language", ""], 64, "is not a language code" },
            { ["--input", ""], 64, "--input needs a file name" },
            { ["--input", ScratchPath("missing.txt"), "--data-dir", folder], 64, "--input: there is no file" },
            { ["--input", folder, "--data-dir", folder], 64, "--input: '" + folder + "' is a folder" },
            { ["--input", script, "--data-dir", folder], 2, "broken-script.txt:2:1: 'NaN' is not a finite number" },
            { ["--frames", "many"], 64, "--frames needs a whole number" },
            { ["--fixed-dt", "NaN"], 64, "--fixed-dt needs seconds per frame" },
            { ["--screenshot-every", "Infinity"], 64, "--screenshot-every needs seconds" },
            { ["--bogus"], 64, "unknown option '--bogus'" },
        };
        // The device exists only on Unix-like systems. It never ends and reports no real length,
        // so the size limit must hold while reading, not just in a check of the file size
        // beforehand.
        if (File.Exists("/dev/zero"))
            data.Add(["--input", "/dev/zero", "--data-dir", folder], 64, "is larger than 8 MiB");
        return data;
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_refused_with_one_clear_line(string[] args, int expectedStatus, string problem)
    {
        var (status, errors) = Launch(args);
        Assert.Equal(expectedStatus, status);
        Assert.StartsWith("error: ", errors);
        Assert.Contains(problem, errors);
        // TrimEnd removes the closing newline, so a one-line message splits into exactly one
        // piece; a second error or a stack trace would give more.
        Assert.Single(errors.TrimEnd().Split('\n'));
    }

    [Fact]
    public void The_list_of_scenes_names_the_shipped_ones()
    {
        // A refused scene name is used here because its message carries the list of scenes.
        var (_, errors) = Launch("--scene", "Nowhere");
        Assert.Contains("House", errors);
        Assert.Contains("StartScreen", errors);
        Assert.DoesNotContain(".yaml", errors);
    }

    [Theory]
    [InlineData(new[] { "--scene", "House", "--language", "DE" }, "House", "de")]
    [InlineData(new[] { "--scene", "StartScreen", "--language", "zh" }, "StartScreen", "zh")]
    public void Known_names_pass_the_checks(string[] args, string scene, string language)
    {
        var options = AppOptions.Parse([.. args, "--data-dir", ScratchPath("ok")], out var error);
        Assert.Null(error);
        // Parse and Check report separately, so both must come back without an error before the
        // options mean anything. "DE" shows that capitals are accepted.
        Assert.Equal(0, Launcher.Check(options, Engine.ContentRoot.FindDefault(), out var problem));
        Assert.Null(problem);
        Assert.Equal(scene, options.Scene);
        Assert.NotNull(LanguageCodes.Culture(language));
        Assert.True(Path.IsPathRooted(options.DataDir));
    }

    /// <summary>
    /// Each side is limited on its own, without keeping the proportions: 1920x600 on a 1280x720
    /// display becomes 1280x600. A display of 0x0 sets no limit, so only LargestSide cuts the
    /// 100000 and the height of 700 stays.
    /// </summary>
    [Theory]
    [InlineData(40000, 30000, 1280, 720, 1280, 720)]
    [InlineData(1920, 600, 1280, 720, 1280, 600)]
    [InlineData(1024, 600, 1280, 720, 1024, 600)]
    [InlineData(100000, 700, 0, 0, WindowOptions.LargestSide, 700)]
    [InlineData(1280, 720, 800, 150, 800, 150)]
    public void A_window_larger_than_the_display_is_fitted_to_it(int width, int height, int displayWidth, int displayHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowOptions.FitToDisplay(width, height, displayWidth, displayHeight));
    }
}
