using System.Diagnostics;

namespace DuskHouse.Engine;

/// <summary>
/// Owns the engine's global services for one game: time, lifecycle, routines, scenes, systems and the platform.
/// The static entry points of the engine reach the host bound to the calling thread, so tests can each run their own.
/// </summary>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic] static EngineHost? current;

    // the run order; replaced, never changed in place, so a system registered mid-frame cannot upset a loop
    IEngineSystem[] systems = [];
    int[] slots = [];
    IScreenLayer[] screenLayers = [];
    readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    PreferenceStore? preferences;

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
        AddEngineSystems();
    }

    /// <summary>
    /// The engine's systems, in the order they run within each phase. The game adds its own in
    /// <c>GameContent.Register</c> with <see cref="AddSystem"/>.
    /// </summary>
    void AddEngineSystems()
    {
        AddSystem(new VirtualInput(), SystemOrder.Input);
        AddSystem(new UI.UIEventSystem(), SystemOrder.Interface);
        AddSystem(new PhysicsWorld(), SystemOrder.Physics);
        AddSystem(new AnimationSystem(), SystemOrder.Animation);
        AddSystem(new NavigationSystem(), SystemOrder.Navigation);
        AddSystem(new RenderWorld(), SystemOrder.Rendering);
        AddSystem(new AudioSystem(), SystemOrder.Audio);
        AddSystem(new DebugDraw(), SystemOrder.DebugViews);
        AddSystem(new DelayedDestroyer(), SystemOrder.DelayedDestruction);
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

    /// <summary>The game's preferences; setting a store is <see cref="UsePreferences"/>.</summary>
    public PreferenceStore? Preferences
    {
        get => preferences;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            UsePreferences(value);
        }
    }

    /// <summary>True once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void MakeCurrent() => current = this;

    /// <summary>The registered systems in run order.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>The registered system of type <typeparamref name="T"/>; fails when none was registered.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem =>
        FindSystem<T>() ?? throw new InvalidOperationException(
            $"no {typeof(T).Name} is registered on this host (the engine's systems are listed in EngineHost, the game's in GameContent)");

    /// <summary>The registered system of type <typeparamref name="T"/>, or null.</summary>
    public T? FindSystem<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Registers a system to run at <paramref name="slot"/> (see <see cref="SystemOrder"/>), after the systems
    /// already there. A second system of the same type is refused.
    /// </summary>
    public void AddSystem(IEngineSystem system, int slot)
    {
        var type = system.GetType();
        if (systemsByType.TryGetValue(type, out var existing))
            throw new InvalidOperationException(ReferenceEquals(existing, system)
                ? $"this {type.Name} is already registered on the host"
                : $"a {type.Name} is already registered on the host; a second one is refused");
        int at = slots.Length;
        while (at > 0 && slots[at - 1] > slot)
            at--;
        systems = Inserted(systems, at, system);
        slots = Inserted(slots, at, slot);
        if (system is IScreenLayer layer)
        {
            var layers = new List<IScreenLayer>(screenLayers) { layer };
            // stable: layers of equal order keep the order they were registered in
            screenLayers = layers.OrderBy(l => l.ScreenOrder).ToArray();
        }
        systemsByType[type] = system;
        if (system is PreferenceStore store)
            preferences = store;
        system.Attach(this);
    }

    /// <summary>
    /// Uses <paramref name="store"/> for the game's preferences; it saves itself after the frame's other systems. A
    /// store already in use is shut down (it saves what it holds) and the new one takes its place in the list.
    /// </summary>
    public void UsePreferences(PreferenceStore store)
    {
        var old = preferences;
        if (ReferenceEquals(old, store))
            return;
        if (old == null)
        {
            AddSystem(store, SystemOrder.Preferences);
            return;
        }
        preferences = store;
        var list = (IEngineSystem[])systems.Clone();
        list[Array.IndexOf(list, old)] = store;
        systems = list;
        systemsByType[typeof(PreferenceStore)] = store;
        ((IEngineSystem)store).Attach(this);
        ((IEngineSystem)old).Shutdown();
    }

    static T[] Inserted<T>(T[] array, int at, T item)
    {
        var result = new T[array.Length + 1];
        Array.Copy(array, 0, result, 0, at);
        result[at] = item;
        Array.Copy(array, at, result, at + 1, array.Length - at);
        return result;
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

    /// <summary>Milliseconds the last <see cref="Frame"/> spent updating, and drawing with the end of the frame.</summary>
    public double LastUpdateMilliseconds { get; private set; }
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>
    /// One whole frame of <paramref name="unscaledDelta"/> seconds, the same in the window, a headless run and the
    /// tests: the update phases, drawing through <paramref name="renderer"/> (the headless one when null), then
    /// the end of the frame. Input for the frame is written to <see cref="Input"/> before the call.
    /// </summary>
    public void Frame(float unscaledDelta, IFrameRenderer? renderer = null)
    {
        long t0 = Stopwatch.GetTimestamp();
        RunFrame(unscaledDelta);
        long t1 = Stopwatch.GetTimestamp();
        (renderer ?? headless).Render(this);
        EndFrame();
        long t2 = Stopwatch.GetTimestamp();
        LastUpdateMilliseconds = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
    }

    readonly ScreenOnlyRenderer headless = new();

    /// <summary>
    /// The update phases of a frame: input, first-frame hooks, fixed steps, frame hooks, routines, animation,
    /// late hooks. Drawing and <see cref="EndFrame"/> follow; <see cref="Frame"/> runs all three.
    /// </summary>
    internal void RunFrame(float unscaledDelta)
    {
        current = this;
        var t = Time;
        t.FrameCount++;
        unscaledDelta = Math.Max(0f, unscaledDelta);
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledTime += unscaledDelta;
        float scaled = Math.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = scaled;

        var list = systems;
        Input.BeginFrame();
        for (int i = 0; i < list.Length; i++)
            list[i].BeginFrame();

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
            list = systems;
            for (int i = 0; i < list.Length; i++)
                list[i].FixedStep(t.FixedDeltaTime);
            Routines.RunFixedPhase();
            Lifecycle.RunPendingStarts();
        }
        t.InFixedStep = false;
        t.Time = target;
        t.DeltaTime = scaled;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunFrame();
        Routines.RunFramePhase();
        list = systems;
        for (int i = 0; i < list.Length; i++)
            list[i].AfterFrame();
        Lifecycle.RunLateFrame();
        list = systems;
        for (int i = 0; i < list.Length; i++)
            list[i].AfterLateFrame();
    }

    /// <summary>
    /// Draws everything that lies over the 3D view: first the behaviours' overlay hooks (screen fades, a 2D
    /// scare), then the screen layers (interface canvases) in their order, so banners and menus stay readable over
    /// a fade. A headless run calls it with a painter that draws nothing.
    /// </summary>
    public void DrawScreen(IPainter2D painter)
    {
        Lifecycle.RunOverlay(painter);
        var layers = screenLayers;
        for (int i = 0; i < layers.Length; i++)
            layers[i].DrawScreen(painter);
    }

    /// <summary>
    /// Draws the screen layers' parts that belong in the main camera's picture (canvases drawn with the camera),
    /// before its effects and <see cref="DrawScreen"/>; the painter measures in window pixels all the same.
    /// </summary>
    public void DrawInPicture(IPainter2D painter)
    {
        var layers = screenLayers;
        for (int i = 0; i < layers.Length; i++)
            layers[i].DrawInPicture(painter);
    }

    /// <summary>After drawing: end-of-frame hooks and routines, destruction, pending scene loads.</summary>
    internal void EndFrame()
    {
        Lifecycle.RunEndOfFrame();
        Routines.RunEndOfFramePhase();
        Lifecycle.FlushDestroyed();
        Scenes.ProcessPending();
    }

    // ---- stepping by hand: the tests, tools and benchmarks ----

    /// <summary>One headless frame.</summary>
    public void Step(float unscaledDelta) => Frame(unscaledDelta);

    /// <summary>Steps <paramref name="frames"/> frames of the configured fixed delta.</summary>
    public void StepFrames(int frames, float? delta = null)
    {
        float dt = delta ?? Options.FrameStep;
        for (int i = 0; i < frames; i++)
            Frame(dt);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float? delta = null)
    {
        float dt = delta ?? Options.FrameStep;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(frames, dt);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, checked before each frame; returns the frames
    /// stepped. Fails, naming <paramref name="what"/>, when it still does not hold after
    /// <paramref name="maxFrames"/> frames.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what, float? delta = null)
    {
        float dt = delta ?? Options.FrameStep;
        for (int i = 0; i <= maxFrames; i++)
        {
            if (condition())
                return i;
            if (i < maxFrames)
                Frame(dt);
        }
        throw new StepLimitException($"{what}: still not the case after {maxFrames} frames " +
            $"({(maxFrames * dt).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} s of {dt.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s frames)");
    }

    public void SetApplicationPaused(bool paused) => Lifecycle.BroadcastPause(paused);
    public void SetApplicationFocused(bool focused) => Lifecycle.BroadcastFocus(focused);

    internal void NotifySceneUnloaded(Scene scene)
    {
        var list = systems;
        for (int i = 0; i < list.Length; i++)
            list[i].SceneUnloaded(scene);
    }

    public void Dispose()
    {
        Lifecycle.BroadcastQuit();
        Preferences?.Save();
        var list = systems;
        for (int i = 0; i < list.Length; i++)
            list[i].Shutdown();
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

    /// <summary>
    /// Background scene loads are read on the main thread at fixed frames instead of on a worker, so a fixed-delta
    /// run loads in the same frame on any machine. On in tests and headless; the window turns it off unless the
    /// delta is fixed.
    /// </summary>
    public bool SteppedLoads { get; set; } = true;

    /// <summary>Reads and parses a scene file (full path, name for messages); a test may slow it down.</summary>
    public Func<string, string, YamlDotNet.RepresentationModel.YamlNode> SceneFileReader { get; set; } = SceneBuilder.ReadFile;
}
