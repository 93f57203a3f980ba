namespace DuskHouse.Engine;

/// <summary>
/// Owns the engine's global services for one game: time, lifecycle, routines, scenes, systems and the platform.
/// The static entry points of the engine reach the host bound to the calling thread, so tests can each run their own.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] static EngineHost? current;

    readonly List<IEngineSystem> systems = new(8);
    readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    bool systemsSorted = true;

    public EngineHost(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new GameTime { FixedDeltaTime = Options.FixedStep };
        Random = new GameRandom(Options.Seed);
        Random.Reseed(Options.Seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Content = new ContentRoot(Options.ContentDirectory);
        Resources = new ResourceStore(this);
        Layers = LayerTable.Load(Content);
        Scenes = new SceneManager(this);
        Platform = Options.Platform ?? new HeadlessPlatform();
        Input = new InputDevices();
        current = this;
    }

    /// <summary>The host bound to this thread, or null.</summary>
    public static EngineHost? Current => current;

    /// <summary>The host bound to this thread; fails when there is none.</summary>
    public static EngineHost Require => current ?? throw new InvalidOperationException("no engine host on this thread");

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public ContentRoot Content { get; }
    public ResourceStore Resources { get; }
    public LayerTable Layers { get; }
    public SceneManager Scenes { get; }
    public IPlatform Platform { get; set; }
    public InputDevices Input { get; }
    public PreferenceStore? Preferences { get; set; }

    /// <summary>True once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after each frame's update phases, before drawing; the backend draws after it.</summary>
    public event Action? FrameUpdated;

    public void MakeCurrent() => current = this;

    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IEngineSystem system)
    {
        systemsByType[system.GetType()] = system;
        systems.Add(system);
        systemsSorted = false;
        system.Attach(this);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Quits with a status for the command line (2: broken content met during play).</summary>
    public void Quit(int exitCode)
    {
        ExitCode = exitCode;
        QuitRequested = true;
    }

    /// <summary>The status the process ends with once it quits; 0 unless <see cref="Quit(int)"/> said otherwise.</summary>
    public int ExitCode { get; private set; }

    /// <summary>
    /// Advances the game by one frame of <paramref name="unscaledDelta"/> seconds: input, first-frame hooks,
    /// fixed steps, frame hooks, routines, animation, late hooks. Drawing and the end of the frame follow
    /// through <see cref="EndFrame"/>.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        current = this;
        SortSystems();
        var t = Time;
        t.FrameCount++;
        unscaledDelta = Math.Max(0f, unscaledDelta);
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        float scaled = Math.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = scaled;

        Input.BeginFrame();
        for (int i = 0; i < systems.Count; i++)
            systems[i].BeginFrame();

        Lifecycle.RunPendingStarts();

        // fixed steps run on scaled time; time advances with each step so timers read the step's moment
        float frameStart = t.Time;
        float target = frameStart + scaled;
        t.InFixedStep = true;
        t.DeltaTime = t.FixedDeltaTime;
        while (t.FixedTime + t.FixedDeltaTime <= target + 1e-6f)
        {
            t.FixedTime += t.FixedDeltaTime;
            t.Time = t.FixedTime;
            Lifecycle.RunFixedStep();
            for (int i = 0; i < systems.Count; i++)
                systems[i].FixedStep(t.FixedDeltaTime);
            Routines.RunFixedPhase();
            Lifecycle.RunPendingStarts();
        }
        t.InFixedStep = false;
        t.Time = target;
        t.DeltaTime = scaled;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrame();
        Routines.RunFramePhase();
        for (int i = 0; i < systems.Count; i++)
            systems[i].AfterFrame();
        Lifecycle.RunLateFrame();
        for (int i = 0; i < systems.Count; i++)
            systems[i].AfterLateFrame();
        FrameUpdated?.Invoke();
    }

    /// <summary>
    /// Draws everything that lies over the 3D view: first the behaviours' overlay hooks (screen fades, a 2D
    /// scare), then the screen layers (interface canvases) in their order, so banners and menus stay readable over
    /// a fade. A headless run calls it with a painter that draws nothing.
    /// </summary>
    public void DrawScreen(IPainter2D painter)
    {
        Lifecycle.RunOverlay(painter);
        for (int i = 0; i < systems.Count; i++)
            if (systems[i] is IScreenLayer layer)
                screenLayers.Add(layer);
        screenLayers.Sort(static (a, b) => a.ScreenOrder.CompareTo(b.ScreenOrder));
        for (int i = 0; i < screenLayers.Count; i++)
            screenLayers[i].DrawScreen(painter);
        screenLayers.Clear();
    }

    readonly List<IScreenLayer> screenLayers = new(4);

    /// <summary>After drawing: end-of-frame hooks and routines, destruction, pending scene loads.</summary>
    public void EndFrame()
    {
        Lifecycle.RunEndOfFrame();
        Routines.RunEndOfFramePhase();
        Lifecycle.FlushDestroyed();
        Scenes.ProcessPending();
    }

    /// <summary>One whole frame with no drawing: what a headless run and the tests use.</summary>
    public void Step(float unscaledDelta)
    {
        RunFrame(unscaledDelta);
        EndFrame();
    }

    /// <summary>Steps <paramref name="frames"/> frames of the configured fixed delta.</summary>
    public void StepFrames(int frames, float? delta = null)
    {
        float dt = delta ?? Options.FrameStep;
        for (int i = 0; i < frames; i++)
            Step(dt);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float? delta = null)
    {
        float dt = delta ?? Options.FrameStep;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(frames, dt);
    }

    public void SetApplicationPaused(bool paused) => Lifecycle.BroadcastPause(paused);
    public void SetApplicationFocused(bool focused) => Lifecycle.BroadcastFocus(focused);

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++)
            systems[i].SceneUnloaded(scene);
    }

    void SortSystems()
    {
        if (systemsSorted)
            return;
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemsSorted = true;
    }

    public void Dispose()
    {
        Lifecycle.BroadcastQuit();
        Preferences?.Save();
        for (int i = 0; i < systems.Count; i++)
            systems[i].Shutdown();
        if (current == this)
            current = null;
    }
}

/// <summary>How a host is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder that holds scenes, prefabs and resources.</summary>
    public string ContentDirectory { get; set; } = ContentRoot.FindDefault();
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>The frame delta used by tests and by fixed-step runs.</summary>
    public float FrameStep { get; set; } = 1f / 60f;
    public int Seed { get; set; } = 1;
    public IPlatform? Platform { get; set; }
    public bool Headless { get; set; } = true;
}
