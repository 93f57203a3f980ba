namespace DuskHouse.Engine;

/// <summary>
/// A component with an enabled flag and the engine's hooks. Frame hooks run only while the object is active
/// in the hierarchy and the behaviour is enabled; calling its methods directly works regardless.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool started;
    internal bool startQueued;
    internal bool isEnabledNow;
    internal HookMask hooks;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            SceneObject.host?.Lifecycle.RefreshEnabled(this);
        }
    }

    public override bool IsActiveAndEnabled => enabled && base.IsActiveAndEnabled;

    /// <summary>Clears the enabled flag without running the hooks: a failed enable must not run a disable.</summary>
    internal void ClearEnabledQuietly() => enabled = false;

    /// <summary>Once, before the first frame in which the behaviour is active and enabled.</summary>
    protected internal virtual void OnBeforeFirstFrame() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Every fixed step (0.02 s of scaled time by default), before physics steps.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Every frame, after the frame hooks, the routines and the animation pass.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Every frame, after drawing.</summary>
    protected internal virtual void OnEndOfFrame() { }

    /// <summary>Immediate drawing over the scene, under the interface canvases (fades, a 2D scare).</summary>
    protected internal virtual void OnOverlay(IPainter2D painter) { }

    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- timed routines ----

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of scaled time (see <see cref="RoutineScheduler.CallAfter"/>).</summary>
    public void CallAfter(float seconds, Action callback) => Host.Routines.CallAfter(this, seconds, callback);

    public void CancelCalls(Action callback) => Host.Routines.CancelCalls(this, callback);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
            Host.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless the owner stops its routines first.</summary>
    public Routine Invoke(Action action, float seconds) => Host.Routines.Start(this, Routines.DelayedCall(action, seconds));

    protected EngineHost Host => SceneObject.host ?? EngineHost.Current ?? throw new InvalidOperationException("no engine host");
}

[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    FixedStep = 2,
    LateFrame = 4,
    EndOfFrame = 8,
    Overlay = 16,
    Application = 32,
}
