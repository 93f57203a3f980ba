/*
 * Builds one run of the game from already checked options and returns its exit status. Run opens
 * the window if there is one, creates the engine host around it, attaches sound, preferences and
 * language, and starts the background warm-ups. It then either runs the render benchmark and
 * returns, or loads the first scene and passes control to the frame loop. The stats object is
 * handed to that loop and printed once it has returned.
 */
using System.Globalization;
using DuskHouse.Engine;
using DuskHouse.Engine.Raylib;
using Game;
using Game.Gameplay;

namespace DuskHouse.App;

/// <summary>Sets the engine up from the command line and hands it to the frame loop, with or without a window.</summary>
public sealed class GameRunner
{
    readonly AppOptions options;
    readonly FrameStats stats = new();

    public GameRunner(AppOptions options) => this.options = options;

    public int Run()
    {
        // the window comes up first: while the driver starts, workers read the fonts and warm the content reader
        DesktopWindow? window = null;
        if (!options.Headless)
        {
            var content = ContentRoot.FindDefault();
            StartupReadAhead.Fonts(content);
            ContentWarmup.Start(content);
            window = new DesktopWindow(new WindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen });
            StartupStages.Mark("window");
        }
        // Loads are stepped when the run has no window or a fixed time step. The same flag later
        // decides whether slow sounds are waited for.
        using var host = new EngineHost(new EngineOptions
        {
            Seed = options.Seed,
            Headless = options.Headless,
            SteppedLoads = options.Headless || options.FixedDt != null,
            Platform = window,
        });
        StartupStages.Mark("host");
        // With no real window to ask, the headless screen takes its size from the options.
        if (options.Headless && host.Platform is HeadlessPlatform screen)
            (screen.ScreenWidth, screen.ScreenHeight) = (options.Width, options.Height);
        if (window != null)
        {
            host.GetSystem<AudioSystem>().AttachDevice(RaylibAudioDevice.Open());
            StartupStages.Mark("sound device");
        }
        // Using declarations are disposed in reverse order, so the window closes before the host
        // is disposed. A null window is simply skipped.
        using var windowScope = window;
        var preferences = new PreferenceStore(PreferenceStore.DefaultPath(options.DataDir));
        host.UsePreferences(preferences);
        if (options.Language != null)
            Application.SystemCulture = LanguageCodes.Culture(options.Language);
        GameContent.Register(host);
        Game.Settings.RenderQuality.Apply(host);
        // a repeatable run waits for slow sounds; a played one lets the music come in when it is ready
        SoundBank.WaitForSlowClips = host.Options.SteppedLoads;
        _ = SoundBank.WarmUpInBackground();
        TextureBake.Folder = UserFolders.Cache;
        _ = ProceduralTextures.WarmUpInBackground();

        StartupStages.Mark("game registered");
        var project = ProjectSettings.Load(host.Content);
        var sceneName = options.Scene ?? project.FirstScene;
        // Launcher.Check has already tested a name given by --scene, but the project's first scene
        // is looked up only here. Status 2 matches Launcher.ExitBrokenContent.
        if (!host.Scenes.Exists(sceneName))
        {
            Console.Error.WriteLine($"error: there is no scene named '{sceneName}' (content/Scenes/{sceneName}.yaml)");
            return 2;
        }

        // Hooked up before LoadSceneNow, so messages sent during the first load are traced too.
        // The invariant culture keeps the decimal point the same in every language.
        if (options.Trace)
            Messages.Trace = (name, sender, param) => Console.Out.WriteLine(
                $"{host.Time.TimeSinceLevelLoad.ToString("F2", CultureInfo.InvariantCulture)} {name} {NameOf(sender)} {NameOf(param)}");

        // The benchmark takes the place of normal play: this branch returns before the frame loop,
        // the stats report and the saving of preferences. A frame count of zero or less becomes
        // 300.
        if (options.RenderBenchmark != null)
        {
            if (window == null)
            {
                Console.Error.WriteLine("error: --render-benchmark needs a window");
                return 64;
            }
            Console.Out.WriteLine(RenderBenchmark.Run(host, options.RenderBenchmark, options.Frames > 0 ? options.Frames : 300));
            return 0;
        }

        var script = options.Script;
        EngineLog.Info($"Dusk House starting: scene {sceneName}, seed {options.Seed}, {(options.Headless ? "headless" : "window")}");
        host.Scenes.LoadSceneNow(sceneName);

        if (window == null && options.Screenshot != null)
            Console.Error.WriteLine("warning: --screenshot needs a window; no picture is saved in a headless run");
        int result = FrameLoop.Run(host, window, options, script, stats);
        if (options.Stats)
            Console.Out.WriteLine(stats.Report());
        // Reached only when the loop returns normally; an exception from it leaves Run without
        // this save.
        preferences.Save();
        return result;
    }

    /// <summary>
    /// Gives a message's sender or parameter as one short trace word, with "-" for null; numbers
    /// use the invariant culture, so 1.5 keeps its point.
    /// </summary>
    internal static string NameOf(object? value) => value switch
    {
        null => "-",
        Component c => c.Name,
        SceneObject o => o.Name,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "-",
    };
}
