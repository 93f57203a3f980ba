using System.Collections;

namespace DuskHouse.Engine;

/// <summary>
/// Runs timed routines on the main loop. Routines are kept in the order they were started, so routines due
/// at the same moment resume in that order.
/// </summary>
public sealed class RoutineScheduler
{
    readonly EngineHost host;
    readonly List<Routine> running = new(64);
    // the entries of finished timed calls, used again: a timed call hands out no handle, so none can go stale
    readonly Stack<Routine> spareCalls = new(8);
    long nextOrder;
    bool anyFinished;

    internal RoutineScheduler(EngineHost host)
    {
        this.host = host;
        // a few made up front, so even the first timed calls of a level allocate nothing in play
        for (int i = 0; i < 4; i++)
            spareCalls.Push(new Routine { pooled = true });
    }

    public int Count => running.Count;

    public Routine Start(Behaviour? owner, IEnumerator body)
    {
        // a fresh handle each time: a stale handle kept by its owner must never stop someone else's routine
        var r = new Routine();
        r.owner = owner;
        r.order = nextOrder++;
        r.IsRunning = true;
        r.stack.Clear();
        r.stack.Push(body);
        r.awaited = null;
        r.condition = null;
        running.Add(r);
        // a routine runs to its first wait at once, as a plain call would
        Step(r);
        return r;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> once <paramref name="seconds"/> of scaled time have passed, where and in
    /// the order a routine waiting as long would resume; it is stopped with its owner's routines. Allocation-free
    /// once warm (keep the delegate in a field), for what runs in the middle of play, such as a respawn.
    /// </summary>
    public void CallAfter(Behaviour owner, float seconds, Action callback)
    {
        var r = spareCalls.Count > 0 ? spareCalls.Pop() : new Routine { pooled = true };
        r.owner = owner;
        r.order = nextOrder++;
        r.IsRunning = true;
        r.stack.Clear();
        r.awaited = null;
        r.condition = null;
        r.callback = callback;
        r.wait = Routine.WaitKind.Scaled;
        r.resumeAt = host.Time.Time + seconds;
        running.Add(r);
    }

    /// <summary>Stops the owner's pending calls of <paramref name="callback"/>.</summary>
    public void CancelCalls(Behaviour owner, Action callback)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.owner, owner) && ReferenceEquals(r.callback, callback))
                Stop(r);
        }
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning)
            return;
        r.IsRunning = false;
        r.stack.Clear();
        anyFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].owner == owner)
                Stop(running[i]);
    }

    internal void StopAllOnDeactivate(Behaviour owner) => StopAll(owner);

    /// <summary>Resumes routines waiting for a frame, for scaled or unscaled seconds, for a condition or another routine.</summary>
    internal void RunFramePhase()
    {
        var time = host.Time;
        int frame = time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning)
                continue;
            bool due = r.wait switch
            {
                Routine.WaitKind.Frame => frame >= r.resumeFrame,
                Routine.WaitKind.Scaled => time.Time >= r.resumeAt - 1e-5f,
                Routine.WaitKind.Unscaled => time.UnscaledTime >= r.resumeAt - 1e-5f,
                Routine.WaitKind.Until => r.condition!(),
                Routine.WaitKind.While => !r.condition!(),
                Routine.WaitKind.Routine => !r.awaited!.IsRunning,
                _ => false,
            };
            if (due)
                Step(r);
        }
        Sweep();
    }

    internal void RunFixedPhase() => RunKind(Routine.WaitKind.FixedStep);

    internal void RunEndOfFramePhase() => RunKind(Routine.WaitKind.EndOfFrame);

    void RunKind(Routine.WaitKind kind)
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.wait == kind)
                Step(r);
        }
        Sweep();
    }

    void Step(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.owner != null && (r.owner.destroyed || !r.owner.isEnabledNow) && r.owner.SceneObject.attached)
            {
                Stop(r);
                return;
            }
            if (r.callback != null)
            {
                var call = r.callback;
                Stop(r);
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    EngineLog.Error($"timed call of '{r.owner?.SceneObject.HierarchyPath ?? "(none)"}' failed: {e}");
                }
                return;
            }
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop(r);
                EngineLog.Error($"routine of '{r.owner?.SceneObject.HierarchyPath ?? "(none)"}' failed: {e}");
                return;
            }
            // the step may have stopped its own routine (by deactivating its owner, say)
            if (!r.IsRunning)
                return;
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    Stop(r);
                    return;
                }
                continue;
            }
            if (Schedule(r, top.Current))
                return;
        }
    }

    /// <summary>Sets the routine's wait; returns false when the yielded value asks to go on at once (a nested routine).</summary>
    bool Schedule(Routine r, object? yielded)
    {
        var time = host.Time;
        switch (yielded)
        {
            case null:
                r.wait = Routine.WaitKind.Frame;
                r.resumeFrame = time.FrameCount + 1;
                return true;
            case WaitSeconds s:
                r.wait = Routine.WaitKind.Scaled;
                r.resumeAt = time.Time + s.Seconds;
                return true;
            case WaitUnscaledSeconds u:
                r.wait = Routine.WaitKind.Unscaled;
                r.resumeAt = time.UnscaledTime + u.Seconds;
                return true;
            case WaitFixedStep:
                r.wait = Routine.WaitKind.FixedStep;
                return true;
            case WaitEndOfFrame:
                r.wait = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitUntil until:
                if (until.Condition())
                    return false;
                r.wait = Routine.WaitKind.Until;
                r.condition = until.Condition;
                return true;
            case WaitWhile whileWait:
                if (!whileWait.Condition())
                    return false;
                r.wait = Routine.WaitKind.While;
                r.condition = whileWait.Condition;
                return true;
            case Routine other:
                if (!other.IsRunning)
                    return false;
                r.wait = Routine.WaitKind.Routine;
                r.awaited = other;
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                // any other value waits one frame
                r.wait = Routine.WaitKind.Frame;
                r.resumeFrame = time.FrameCount + 1;
                return true;
        }
    }

    void Sweep()
    {
        if (!anyFinished)
            return;
        anyFinished = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning)
                running[w++] = r;
            else
            {
                r.owner = null;
                r.condition = null;
                r.awaited = null;
                if (r.pooled)
                {
                    r.callback = null;
                    spareCalls.Push(r);
                }
            }
        }
        running.RemoveRange(w, running.Count - w);
    }
}
