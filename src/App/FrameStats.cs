/*
 * Collects one sample per frame while the game runs and turns the samples into a text summary at
 * the end. Add appends to five lists that share an index, so entry i of each describes the same
 * frame and they must grow together. Report splits the samples at WarmUp, passes the later ones to
 * Spread for percentiles, and has AllocatingFrames read the raw lists again. Sorting and averaging
 * wait until then, which keeps Add cheap inside the frame loop.
 */
using System.Diagnostics;

namespace DuskHouse.App;

/// <summary>Per-frame timings and allocations of a run, summarised at exit by --stats.</summary>
public sealed class FrameStats
{
    readonly List<double> update = new(4096);
    readonly List<double> render = new(4096);
    readonly List<long> allocated = new(4096);
    readonly List<float> frameTimes = new(4096);
    readonly List<bool> sceneChanges = new(4096);
    long peak;

    /// <summary>Seconds of game time after which allocation is counted (warm-up: first scene load, JIT).</summary>
    public float WarmUp = 1f;

    public void Add(float gameTime, double updateMs, double renderMs, long bytes, bool sceneChanged = false)
    {
        sceneChanges.Add(sceneChanged);
        update.Add(updateMs);
        render.Add(renderMs);
        allocated.Add(bytes);
        frameTimes.Add(gameTime);
        // Querying the process costs far more than a list append, so memory is sampled only when
        // the count is a multiple of 64: after frames 64, 128 and so on.
        if ((update.Count & 63) == 0)
            peak = Math.Max(peak, Process.GetCurrentProcess().PeakWorkingSet64);
    }

    public string Report()
    {
        // A run of fewer than 64 frames has no sample yet, and a longer one may have grown since
        // its last.
        peak = Math.Max(peak, Process.GetCurrentProcess().PeakWorkingSet64);
        // the first second (loading, the JIT, first uploads) is reported apart so it does not hide steady play
        var firstUpdate = new List<double>();
        var firstRender = new List<double>();
        var warmUpdate = new List<double>(update.Count);
        var warmRender = new List<double>(update.Count);
        long warmBytes = 0, maxBytes = 0, firstBytes = 0;
        double worst = 0, worstPlay = 0;
        float worstAt = 0, worstPlayAt = 0;
        for (int i = 0; i < allocated.Count; i++)
        {
            // A frame at exactly WarmUp counts as play: with 1 s, 0.99 goes to the first group and
            // 1.00 to the second.
            if (frameTimes[i] < WarmUp)
            {
                firstUpdate.Add(update[i]);
                firstRender.Add(render[i]);
                firstBytes += allocated[i];
                continue;
            }
            warmUpdate.Add(update[i]);
            warmRender.Add(render[i]);
            warmBytes += allocated[i];
            if (update[i] + render[i] > worst)
                (worst, worstAt) = (update[i] + render[i], frameTimes[i]);
            // The strict comparison keeps the earliest of equal frames. If every later frame
            // changed scene, this pair stays at zero.
            if (update[i] + render[i] > worstPlay && !sceneChanges[i])
                (worstPlay, worstPlayAt) = (update[i] + render[i], frameTimes[i]);
            maxBytes = Math.Max(maxBytes, allocated[i]);
        }
        int warmFrames = warmUpdate.Count;
        var w = new StringWriter();
        w.WriteLine($"frames: {update.Count} ({firstUpdate.Count} in the first {WarmUp:0.#} s, {warmFrames} after)");
        w.WriteLine($"first {WarmUp:0.#} s: update ms max {Max(firstUpdate):F3}, render ms max {Max(firstRender):F3}, {firstBytes} bytes allocated");
        w.WriteLine($"update ms per frame after {WarmUp:0.#} s: {Spread(warmUpdate)}");
        w.WriteLine($"render ms per frame after {WarmUp:0.#} s: {Spread(warmRender)}");
        if (warmFrames > 0)
            w.WriteLine($"worst frame after {WarmUp:0.#} s: {worst:F3} ms (update and render) at {worstAt:F2} s; of play, scene changes aside: {worstPlay:F3} ms at {worstPlayAt:F2} s");
        // The cast keeps the fraction: 3 bytes over 2 frames is 1.5.
        w.WriteLine(warmFrames > 0
            ? $"bytes allocated per frame after {WarmUp:0.#} s: mean {warmBytes / (double)warmFrames:F1}, max {maxBytes} over {warmFrames} frames"
            : $"bytes allocated per frame after {WarmUp:0.#} s: no frames after warm-up");
        w.WriteLine(AllocatingFrames());
        var gc = GC.GetGCMemoryInfo();
        w.Write($"peak memory: {peak / (1024.0 * 1024.0):F1} MiB (managed heap now {gc.HeapSizeBytes / (1024.0 * 1024.0):F1} MiB, {gc.TotalCommittedBytes / (1024.0 * 1024.0):F1} MiB committed)");
        return w.ToString();
    }

    // which frames allocated, largest first, so a hitch can be found in a --trace of the same run
    string AllocatingFrames()
    {
        var hits = new List<(long Bytes, float At)>();
        for (int i = 0; i < allocated.Count; i++)
            if (frameTimes[i] >= WarmUp && allocated[i] > 0 && !sceneChanges[i])
                hits.Add((allocated[i], frameTimes[i]));
        hits.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        var shown = new List<string>();
        // At most six frames are listed, while the count in the text covers all hits.
        for (int i = 0; i < Math.Min(6, hits.Count); i++)
            shown.Add($"{hits[i].Bytes} B at {hits[i].At:F2} s");
        return $"frames of play that allocated after {WarmUp:0.#} s (scene changes aside): {hits.Count}" + (hits.Count > 0 ? $" ({string.Join(", ", shown)})" : "");
    }

    static string Spread(List<double> values) =>
        $"median {Percentile(values, 0.5):F3}, p95 {Percentile(values, 0.95):F3}, p99 {Percentile(values, 0.99):F3}, max {Max(values):F3}";

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Nearest rank without interpolation: for 10 values, p 0.5 gives ceil(5) - 1 = index 4 and
        // p 0.95 gives ceil(9.5) - 1 = index 9. The clamp keeps p 0 from giving -1.
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    /// <summary>
    /// Max on an empty list of doubles throws, and a short run can leave either group empty.
    /// </summary>
    static double Max(List<double> values) => values.Count == 0 ? 0 : values.Max();
}
