using System.Diagnostics;
using DuskHouse.Engine;
using DuskHouse.Engine.Raylib;

namespace DuskHouse.App;

/// <summary>
/// The game's one frame loop, with or without a window: input from the script or the devices, then one
/// <see cref="EngineHost.Frame"/>, until the frame limit, a quit or the window's close button.
/// </summary>
public static class FrameLoop
{
    public static int Run(EngineHost host, DesktopWindow? window, AppOptions options, InputScript? script, FrameStats stats)
    {
        IFrameRenderer renderer = window ?? (IFrameRenderer)new ScreenOnlyRenderer();
        float elapsed = 0;
        long last = Stopwatch.GetTimestamp();
        bool focused = true, minimized = false;
        float nextShot = options.ScreenshotEvery;
        Scene? lastScene = host.Scenes.ActiveScene;
        bool justChanged = false;
        for (int frame = 0; options.Frames < 0 || frame < options.Frames; frame++)
        {
            if (host.QuitRequested || (script?.QuitReached ?? false) || (window?.ShouldClose ?? false))
                break;
            if (window != null)
            {
                if (window.IsFocused != focused)
                    host.SetApplicationFocused(focused = !focused);
                if (window.IsMinimized != minimized)
                    host.SetApplicationPaused(minimized = !minimized);
            }
            float dt = options.FixedDt ?? RealDelta(window != null, ref last);
            elapsed += dt;
            // a script replaces the devices entirely, so a run replays the same way every time
            if (script != null)
                script.Apply(host.Input, elapsed, dt);
            else
                window?.PumpInput(host.Input);

            bool wasLoading = host.Scenes.IsLoading;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(dt, renderer);
            if (window != null && options.Screenshot != null && options.ScreenshotEvery > 0 && elapsed >= nextShot)
            {
                window.SaveScreenshot(TimedName(options.Screenshot, nextShot));
                nextShot += options.ScreenshotEvery;
            }
            // the frames of a scene change (from the load asked for, through a loading screen, to the new scene's
            // first frame) may take long and allocate; the stats keep them apart from play
            var scene = host.Scenes.ActiveScene;
            bool changed = !ReferenceEquals(scene, lastScene);
            if (options.Stats)
                stats.Add(elapsed, host.LastUpdateMilliseconds, host.LastDrawMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before,
                    changed || justChanged || wasLoading || host.Scenes.IsLoading);
            if (justChanged)
            {
                // the first scene after the first one (the start screen after the loader) ends start-up
                StartupStages.Finish();
                LoadGarbage.Collect();
                // the collection's pause is not the next frame's time step
                last = Stopwatch.GetTimestamp();
            }
            (lastScene, justChanged) = (scene, changed);
        }
        StartupStages.Finish();
        if (window != null && options.Screenshot != null)
        {
            window.SaveScreenshot(options.Screenshot);
            Console.Out.WriteLine($"screenshot saved to {options.Screenshot}");
        }
        return host.ExitCode;
    }

    /// <summary>The wall-clock time since the last frame (capped), or a sixtieth of a second without a window.</summary>
    static float RealDelta(bool windowed, ref long last)
    {
        if (!windowed)
            return 1f / 60f;
        long now = Stopwatch.GetTimestamp();
        float dt = (float)Math.Min(Stopwatch.GetElapsedTime(last, now).TotalSeconds, 0.1);
        last = now;
        return dt;
    }

    static string TimedName(string path, float seconds)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        return Path.Combine(dir, $"{name}-{seconds:000.0}{Path.GetExtension(path)}".Replace(',', '.'));
    }
}
