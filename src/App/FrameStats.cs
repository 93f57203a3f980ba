using System.Diagnostics;

namespace DuskHouse.App;

/// <summary>Per-frame timings and allocations of a run, summarised at exit by --stats.</summary>
public sealed class FrameStats
{
    readonly List<double> update = new(4096);
    readonly List<double> render = new(4096);
    readonly List<long> allocated = new(4096);
    readonly List<float> frameTimes = new(4096);
    long peak;

    /// <summary>Seconds of game time after which allocation is counted (warm-up: first scene load, JIT).</summary>
    public float WarmUp = 1f;

    public void Add(float gameTime, double updateMs, double renderMs, long bytes)
    {
        update.Add(updateMs);
        render.Add(renderMs);
        allocated.Add(bytes);
        frameTimes.Add(gameTime);
        if ((update.Count & 63) == 0)
            peak = Math.Max(peak, Process.GetCurrentProcess().PeakWorkingSet64);
    }

    public string Report()
    {
        peak = Math.Max(peak, Process.GetCurrentProcess().PeakWorkingSet64);
        long warmBytes = 0;
        int warmFrames = 0;
        long maxBytes = 0;
        for (int i = 0; i < allocated.Count; i++)
        {
            if (frameTimes[i] < WarmUp)
                continue;
            warmBytes += allocated[i];
            maxBytes = Math.Max(maxBytes, allocated[i]);
            warmFrames++;
        }
        var w = new StringWriter();
        w.WriteLine($"frames: {update.Count}");
        w.WriteLine($"update ms per frame: median {Percentile(update, 0.5):F3}, p95 {Percentile(update, 0.95):F3}, max {Max(update):F3}");
        w.WriteLine($"render ms per frame: median {Percentile(render, 0.5):F3}, p95 {Percentile(render, 0.95):F3}, max {Max(render):F3}");
        w.WriteLine(warmFrames > 0
            ? $"bytes allocated per frame after {WarmUp:0.#} s: mean {warmBytes / (double)warmFrames:F1}, max {maxBytes} over {warmFrames} frames"
            : $"bytes allocated per frame after {WarmUp:0.#} s: no frames after warm-up");
        w.Write($"peak memory: {peak / (1024.0 * 1024.0):F1} MiB");
        return w.ToString();
    }

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    static double Max(List<double> values) => values.Count == 0 ? 0 : values.Max();
}
