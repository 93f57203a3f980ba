/*
 * Turns the command line into a plain object of settings whose field initialisers are the
 * defaults. Parse walks the arguments once, lets each option take its value from the argument
 * after it, and stops at the first problem. The object is returned even then, partly filled, so a
 * caller must look at error before using it. Parse checks options one at a time, not how they
 * combine, and opens no files.
 */
using System.Globalization;

namespace DuskHouse.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    public string? Scene;
    public bool Headless;
    /// <summary>
    /// Negative means no limit. Zero is a valid request, for which the frame loop runs no frame at
    /// all.
    /// </summary>
    public int Frames = -1;
    /// <summary>
    /// When null, the frame loop uses wall-clock time with a window and 1/60 s without one.
    /// </summary>
    public float? FixedDt;
    /// <summary>
    /// The mask clears the sign bit, because TickCount turns negative after about 25 days of
    /// uptime; -1 becomes 2147483647.
    /// </summary>
    public int Seed = Environment.TickCount & 0x7fffffff;
    /// <summary>
    /// Needed because any integer is a legal seed, so the value alone cannot show whether it came
    /// from the user.
    /// </summary>
    public bool SeedGiven;
    public string? Screenshot;
    /// <summary>
    /// Zero means no timed shots; the frame loop also ignores it unless Screenshot is set.
    /// </summary>
    public float ScreenshotEvery;
    /// <summary>
    /// Only the path is stored by Parse, which leaves Script null.
    /// </summary>
    public string? InputFile;

    /// <summary>The script of --input, read and checked before the game starts.</summary>
    public DuskHouse.Engine.InputScript? Script;
    public bool Trace;
    public bool Stats;
    public string? DataDir;
    public bool Fullscreen;
    public int Width = 1280;
    public int Height = 720;
    public string? Language;
    public string? RenderBenchmark;
    public bool Help;

    /// <summary>
    /// Kept in step by hand with the switch in Parse and the defaults above: a new option or a
    /// changed window size has to be edited here too.
    /// </summary>
    public const string Usage = """
        Dusk House - a first-person horror escape game.

        usage: dotnet run --project src/App -- [options]

          --scene NAME        start in that scene (default: the project's first scene)
          --headless          run without a window, sound or real input
          --frames N          quit after N frames
          --fixed-dt S        advance exactly S seconds each frame (repeatable runs)
          --seed N            seed of the game's random numbers (default: a new one each run)
          --screenshot FILE   save a PNG of the last frame (needs a window)
          --screenshot-every S
                              with --screenshot, also save FILE-<seconds>.png every S seconds of the run
          --input FILE        replay a scripted timeline of input events (see README)
          --trace             print each published game message: time, name, sender, param
          --stats             print frame statistics at exit
          --data-dir DIR      keep preferences and logs in DIR
          --fullscreen        start in full screen (F11 or Alt+Enter toggles)
          --width W           window width in pixels (default 1280)
          --height H          window height in pixels (default 720)
          --language CODE     play in a language (en, cn, cs, fr, de, it, ko, pt, ru, es)
          --render-benchmark SCENE
                              measure frames per second of a scene against an empty frame
          --help              show this text
        """;

    /// <summary>Reads the arguments; a problem comes back as a message instead of options.</summary>
    public static AppOptions Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the next argument and advances the loop's own index, so the value is not then
            // read as an option. With "--scene House --stats", i moves from 0 to 1 here and the
            // loop goes on at 2. At the end of the line it returns null and leaves i alone.
            // Whatever follows is taken as the value, even if it starts with dashes.
            string? Value()
            {
                if (i + 1 >= args.Length)
                    return null;
                return args[++i];
            }
            // a file or folder option given "" would mean the working directory, never what was meant
            string? FileValue()
            {
                var value = Value();
                return string.IsNullOrEmpty(value) ? null : value;
            }
            // A missing value is null, which TryParse rejects like any bad text. On failure it
            // writes 0 to the field passed in, so the default is lost and only error tells that
            // the number is not real.
            bool Int(out int value) => int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            switch (arg)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--scene": o.Scene = Value(); if (o.Scene == null) error = "--scene needs a scene name"; break;
                case "--headless": o.Headless = true; break;
                case "--frames": if (!Int(out o.Frames) || o.Frames < 0) error = "--frames needs a whole number of frames"; break;
                case "--fixed-dt":
                    // The invariant culture reads "0.02" alike on every machine. NaN and infinity
                    // fail the range test, so they need no check of their own.
                    if (float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt > 0 && dt <= 1)
                        o.FixedDt = dt;
                    else
                        error = "--fixed-dt needs seconds per frame, more than 0 and at most 1";
                    break;
                // Negative seeds are accepted, so there is no range test.
                case "--seed": if (!Int(out o.Seed)) error = "--seed needs a whole number"; o.SeedGiven = true; break;
                case "--screenshot": o.Screenshot = FileValue(); if (o.Screenshot == null) error = "--screenshot needs a file name"; break;
                case "--screenshot-every":
                    // There is no upper limit here, so infinity would pass the comparison and has
                    // to be refused separately.
                    if (float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var every) && every > 0 && float.IsFinite(every))
                        o.ScreenshotEvery = every;
                    else
                        error = "--screenshot-every needs seconds, more than 0";
                    break;
                case "--input": o.InputFile = FileValue(); if (o.InputFile == null) error = "--input needs a file name"; break;
                case "--trace": o.Trace = true; break;
                case "--stats": o.Stats = true; break;
                case "--data-dir": o.DataDir = FileValue(); if (o.DataDir == null) error = "--data-dir needs a folder name"; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--width": if (!Int(out o.Width) || o.Width < 320) error = "--width needs at least 320 pixels"; break;
                case "--height": if (!Int(out o.Height) || o.Height < 240) error = "--height needs at least 240 pixels"; break;
                case "--language": o.Language = Value(); if (o.Language == null) error = "--language needs a language code"; break;
                case "--render-benchmark": o.RenderBenchmark = Value(); if (o.RenderBenchmark == null) error = "--render-benchmark needs a scene name"; break;
                // Also catches stray words, since the game takes no positional arguments.
                default: error = $"unknown option '{arg}' (see --help)"; break;
            }
            // Checked after each option, so the message is about the first mistake and a later one
            // cannot replace it.
            if (error != null)
                return o;
        }
        // Reached only with error still null. An option given twice keeps its last value.
        return o;
    }
}
