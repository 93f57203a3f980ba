using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// Measures how fast a scene draws at the window's current size, next to an empty frame (clear and show only)
/// timed in the same run, so the cost of the scene reads apart from the machine's cost of presenting at all.
/// </summary>
public static class RenderBenchmark
{
    public static string Run(EngineHost host, string sceneName, int frames)
    {
        frames = Math.Max(10, frames);
        var window = host.Platform as DesktopWindow;
        bool own = window == null;
        window ??= new DesktopWindow(new WindowOptions { VSync = false, TargetFps = 0 });
        if (own)
            host.Platform = window;
        // the window's frame cap would hide the numbers
        Raylib_cs.Raylib.SetTargetFPS(0);
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        try
        {
            for (int i = 0; i < 10; i++)
                window.PresentEmpty();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
                window.PresentEmpty();
            double emptySeconds = clock.Elapsed.TotalSeconds;

            host.Scenes.LoadSceneNow(sceneName);
            const float dt = 1f / 60f;
            for (int i = 0; i < 20; i++)
                host.Frame(dt, window);
            double update = 0, render = 0;
            clock.Restart();
            for (int i = 0; i < frames; i++)
            {
                host.Frame(dt, window);
                update += host.LastUpdateMilliseconds / 1000.0;
                render += host.LastDrawMilliseconds / 1000.0;
            }
            double sceneSeconds = clock.Elapsed.TotalSeconds;

            var world = host.GetSystem<RenderWorld>();
            var inv = CultureInfo.InvariantCulture;
            var report = new StringBuilder();
            report.AppendLine(inv, $"render benchmark: scene {sceneName}, {frames} frames at {window.ScreenWidth}x{window.ScreenHeight}");
            report.AppendLine(inv, $"  empty frame : {frames / emptySeconds,8:F1} fps  {emptySeconds * 1000 / frames,7:F2} ms");
            report.AppendLine(inv, $"  scene frame : {frames / sceneSeconds,8:F1} fps  {sceneSeconds * 1000 / frames,7:F2} ms (update {update * 1000 / frames:F2} ms, draw and present {render * 1000 / frames:F2} ms)");
            report.AppendLine(inv, $"  renderers {world.Renderers.Count}, static batches {window.StaticBatches}, draws {window.LastDrawCalls}, culled {window.LastCulled}, lights {window.LastLights} of {world.Lights.Count}");
            return report.ToString();
        }
        finally
        {
            window.RestorePacing();
            if (own)
            {
                host.Platform = new HeadlessPlatform();
                window.Dispose();
            }
        }
    }
}
