using System.Collections;

namespace DuskHouse.Engine;

/// <summary>A handle to a running timed routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Behaviour? owner;
    internal WaitKind wait;
    internal float resumeAt;
    internal int resumeFrame;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal long order;
    internal Action? callback; // a timed call (CallAfter) instead of a routine body
    internal bool pooled;

    public bool IsRunning { get; internal set; }
    public Behaviour? Owner => owner;

    internal enum WaitKind
    {
        Frame,
        Scaled,
        Unscaled,
        FixedStep,
        EndOfFrame,
        Until,
        While,
        Routine,
    }
}

/// <summary>Ready-made routines.</summary>
public static class Routines
{
    public static IEnumerator DelayedCall(Action action, float seconds)
    {
        if (seconds > 0)
            yield return new WaitSeconds(seconds);
        action();
    }
}
