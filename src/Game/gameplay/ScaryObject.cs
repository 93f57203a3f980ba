using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The base of a jump scare: something that plays when fired and tells whether it is still playing and whether
/// it may fire now. A hiding place may own one that fires when the player hides.
/// </summary>
public abstract class ScaryObject : BaseBehaviour, IGameplayObject
{
    GameplayDirector? m_Director;
    bool m_IsInitialized;

    public GameplayDirector? GameplayDirector => m_Director;
    public bool IsInitialized => m_IsInitialized;

    /// <summary>The effect is still playing.</summary>
    public abstract bool IsRunning { get; }

    public bool IsActivationReady => GetIsActivationReady();

    public void Initialize(GameplayDirector director)
    {
        m_Director = director;
        m_IsInitialized = true;
        OnInitialize();
    }

    public void Deinitialize() => OnDeinitialize();
    public void Reset() => OnReset();

    /// <summary>Fires the object; <paramref name="collider"/> is the player's collider for a trigger, else null.</summary>
    public virtual bool Activate(Collider? collider)
    {
        if (!GetIsActivationReady())
            return false;
        OnActivate(collider);
        return true;
    }

    public void Deactivate() => OnDeactivate();

    protected virtual void OnInitialize() { }
    protected virtual void OnDeinitialize() { }
    protected virtual void OnActivate(Collider? player) { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnReset() { }

    protected virtual bool GetIsActivationReady() => IsActiveAndEnabled && !IsRunning;
}
