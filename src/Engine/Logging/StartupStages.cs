using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace DuskHouse.Engine;

/// <summary>
/// Start-up broken down by stage: each stage marks when it ends, counted from the process start, and the whole
/// list is written to the log as one line once the first screen a player acts on is shown. Only the first pass
/// through start-up is recorded, and only its first few stages (a process that never finishes, such as a test
/// run loading scene after scene, keeps no more); marks after <see cref="Finish"/> cost nothing.
/// </summary>
public static class StartupStages
{
    const int MaxMarks = 32;

    static readonly long origin = Stopwatch.GetTimestamp();
    static readonly List<(string Stage, long At)> marks = new(MaxMarks);
    static volatile bool finished;

    /// <summary>Notes that <paramref name="stage"/> has just ended.</summary>
    public static void Mark(string stage)
    {
        if (finished)
            return;
        lock (marks)
            if (marks.Count < MaxMarks)
                marks.Add((stage, Stopwatch.GetTimestamp()));
    }

    /// <summary>Seconds from the process start to now (the runtime's own start-up included).</summary>
    public static double SinceProcessStart()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return Stopwatch.GetElapsedTime(origin).TotalSeconds;
        }
    }

    /// <summary>Writes the stages to the log ("window 0.21 s", each at the time it ended) and stops recording.</summary>
    public static void Finish()
    {
        if (finished)
            return;
        finished = true;
        if (marks.Count == 0)
            return;
        double now = SinceProcessStart();
        long end = Stopwatch.GetTimestamp();
        var line = new StringBuilder("start-up stages (s after the process started):");
        lock (marks)
            foreach (var (stage, at) in marks)
                line.Append(' ').Append(stage).Append(' ')
                    .Append((now - Stopwatch.GetElapsedTime(at, end).TotalSeconds).ToString("F3", CultureInfo.InvariantCulture)).Append(',');
        line.Length--;
        EngineLog.Info(line.ToString());
    }
}
