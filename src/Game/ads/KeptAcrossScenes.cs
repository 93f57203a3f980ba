using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

/// <summary>
/// A component that lives for the rest of the run once made: the first copy is kept across scene loads and
/// reached through <see cref="Current"/>; a later copy (a scene placing its own again) removes its object, so the
/// first one stays. Each host thread has its own, like the other singletons.
/// </summary>
public abstract class KeptAcrossScenes<T> : BaseBehaviour where T : KeptAcrossScenes<T>
{
    [ThreadStatic] static T? s_Instance;
    EngineHost? m_Host;

    /// <summary>The kept copy of this host, or null when none was made (or it went with its host).</summary>
    protected static T? Current
    {
        get
        {
            var i = s_Instance;
            return i != null && !i.IsDestroyed && ReferenceEquals(i.m_Host, EngineHost.Current) ? i : null;
        }
    }

    /// <summary>False on a later copy, which is on its way out.</summary>
    protected bool IsKept { get; private set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Host = Host;
        if (Current is { } existing && existing != this)
        {
            World.Destroy(ObjectToRemove());
            return;
        }
        s_Instance = (T)this;
        IsKept = true;
        World.KeepAlive(SceneObject);
        OnKept();
    }

    /// <summary>Runs once on the copy that is kept.</summary>
    protected virtual void OnKept() { }

    /// <summary>What a later copy takes away with it: its own object.</summary>
    protected virtual SceneObject ObjectToRemove() => SceneObject;
}
