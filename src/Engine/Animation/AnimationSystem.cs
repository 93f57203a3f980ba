namespace DuskHouse.Engine;

/// <summary>
/// The animation pass: after the frame hooks and routines and before the late hooks, every enabled controller and
/// clip player steps and writes its pose, then running tweens advance. It also teaches the host's resource store
/// to read controller and clip files.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    readonly List<AnimationController> controllers = new(64);
    readonly List<ClipPlayer> players = new(32);
    readonly List<AnimationController> controllerPass = new(64);
    readonly List<ClipPlayer> playerPass = new(32);
    EngineHost? host;

    /// <summary>The tweens this host drives.</summary>
    public TweenRunner Tweens { get; } = new();

    public int ControllerCount => controllers.Count;

    public void Attach(EngineHost host)
    {
        this.host = host;
        AnimationAssetLoader.Register(host);
    }

    internal void Add(AnimationController c)
    {
        if (!controllers.ContainsSame(c))
            controllers.Add(c);
    }

    internal void Remove(AnimationController c) => controllers.RemoveSame(c);

    internal void Add(ClipPlayer p)
    {
        if (!players.ContainsSame(p))
            players.Add(p);
    }

    internal void Remove(ClipPlayer p) => players.RemoveSame(p);

    public void AfterFrame()
    {
        if (host == null)
            return;
        var time = host.Time;
        // a state callback may switch controllers on or off; step over a copy of the list
        controllerPass.Clear();
        controllerPass.AddRange(controllers);
        for (int i = 0; i < controllerPass.Count; i++)
        {
            var c = controllerPass[i];
            if (c.IsActiveAndEnabled)
                c.Evaluate(time);
        }
        playerPass.Clear();
        playerPass.AddRange(players);
        for (int i = 0; i < playerPass.Count; i++)
        {
            var p = playerPass[i];
            if (p.IsActiveAndEnabled)
                p.Evaluate(time);
        }
        Tweens.Update(time.DeltaTime, time.UnscaledDeltaTime);
    }

    public void SceneUnloaded(Scene scene)
    {
        controllers.RemoveAll(static c => c.IsDestroyed);
        players.RemoveAll(static p => p.IsDestroyed);
    }
}
