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
    const int Blocks = 10;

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
            host.Scenes.LoadSceneNow(sceneName);
            const float dt = 1f / 60f;
            for (int i = 0; i < 20; i++)
                host.Frame(dt, window);
            for (int i = 0; i < 10; i++)
                window.PresentEmpty();

            // the two are timed in alternating blocks, so a machine that speeds up or slows down during the run
            // moves both alike
            int perBlock = Math.Max(1, frames / Blocks);
            frames = perBlock * Blocks;
            var empty = new double[frames];
            var scene = new double[frames];
            double update = 0, render = 0;
            for (int block = 0; block < Blocks; block++)
            {
                for (int i = 0; i < perBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    window.PresentEmpty();
                    empty[block * perBlock + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                for (int i = 0; i < perBlock; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    host.Frame(dt, window);
                    scene[block * perBlock + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    update += host.LastUpdateMilliseconds;
                    render += host.LastDrawMilliseconds;
                }
            }
            double emptyMean = empty.Average(), sceneMean = scene.Average();
            double emptyMedian = Median(empty), sceneMedian = Median(scene);

            var world = host.GetSystem<RenderWorld>();
            var inv = CultureInfo.InvariantCulture;
            var report = new StringBuilder();
            report.AppendLine(inv, $"render benchmark: scene {sceneName}, {frames} frames at {window.ScreenWidth}x{window.ScreenHeight}");
            report.AppendLine(inv, $"  empty frame : {1000 / emptyMean,8:F1} fps  {emptyMean,7:F2} ms (median {emptyMedian:F2} ms)");
            report.AppendLine(inv, $"  scene frame : {1000 / sceneMean,8:F1} fps  {sceneMean,7:F2} ms (median {sceneMedian:F2} ms; update {update / frames:F2} ms, draw and present {render / frames:F2} ms)");
            report.AppendLine(inv, $"  scene vs empty: {sceneMean / emptyMean:F2}x (medians {sceneMedian / emptyMedian:F2}x)");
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

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
