/*
 * Drives the game in a window until the frame limit, the window, the host or the script ends it.
 * Each pass reports focus changes, works out the time step, feeds input, then updates and draws
 * through the host, so input is in place before the update reads it. Screenshots and statistics
 * come after the timed part.
 */
using System.Diagnostics;
using DuskHouse.Engine;
using DuskHouse.Engine.Raylib;

namespace DuskHouse.App;

/// <summary>The frame loop in a desktop window: real or scripted input, update, draw, end of frame.</summary>
public static class WindowLoop
{
    public static int Run(EngineHost host, DesktopWindow window, AppOptions options, InputScript? script, FrameStats stats)
    {
        float elapsed = 0;
        long last = Stopwatch.GetTimestamp();
        bool focused = true, minimized = false;
        float nextShot = options.ScreenshotEvery;
        // A negative limit means no limit, and zero runs no frame at all.
        for (int frame = 0; options.Frames < 0 || frame < options.Frames; frame++)
        {
            if (window.ShouldClose || host.QuitRequested || (script?.QuitReached ?? false))
                break;
            // The host hears only of changes; the assignment inside the call records the new
            // state.
            if (window.IsFocused != focused)
                host.SetApplicationFocused(focused = !focused);
            if (window.IsMinimized != minimized)
                host.SetApplicationPaused(minimized = !minimized);
            long now = Stopwatch.GetTimestamp();
            // A stall is cut to 0.1 s, so a 2 s hitch advances the game by 0.1 s; a fixed step
            // ignores the clock.
            float dt = options.FixedDt ?? (float)Math.Min(Stopwatch.GetElapsedTime(last, now).TotalSeconds, 0.1);
            last = now;
            elapsed += dt;
            // a script replaces the devices entirely, so a run replays the same way every time
            if (script != null)
                script.Apply(host.Input, elapsed, dt);
            else
                window.PumpInput(host.Input);

            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(dt);
            long t1 = Stopwatch.GetTimestamp();
            // EndDrawing inside Render waits for frame pacing, so the render time includes that
            // wait.
            window.Render(host);
            host.EndFrame();
            long t2 = Stopwatch.GetTimestamp();
            if (options.Screenshot != null && options.ScreenshotEvery > 0 && elapsed >= nextShot)
            {
                // Named after the time the picture was due, not the slightly later time it was
                // taken.
                window.SaveScreenshot(TimedName(options.Screenshot, nextShot));
                nextShot += options.ScreenshotEvery;
            }
            if (options.Stats)
                stats.Add(elapsed, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
                    GC.GetAllocatedBytesForCurrentThread() - before);
        }
        if (options.Screenshot != null)
        {
            window.SaveScreenshot(options.Screenshot);
            Console.Out.WriteLine($"screenshot saved to {options.Screenshot}");
        }
        return 0;
    }

    static string TimedName(string path, float seconds)
    {
        var dir = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        // The number follows the current culture, hence the comma replacement: shot.png at 2.5 s
        // becomes shot-002.5.png.
        return Path.Combine(dir, $"{name}-{seconds:000.0}{Path.GetExtension(path)}".Replace(',', '.'));
    }
}
