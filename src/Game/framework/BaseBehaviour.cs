using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The base of every game component: the engine's first-frame and frame calls become two hooks.</summary>
public abstract class BaseBehaviour : Behaviour
{
    /// <summary>Once, before the component's first frame.</summary>
    public virtual void OnStart() { }

    /// <summary>Every frame while the component is active and enabled.</summary>
    public virtual void OnUpdate() { }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Vector3 Forward => Transform.Forward;

    /// <summary>Activates or deactivates the component's whole object.</summary>
    public void SetActive(bool isActive) => SceneObject.SetActive(isActive);

    protected sealed override void OnBeforeFirstFrame() => OnStart();

    [HookForwardsTo(nameof(OnUpdate))]
    protected sealed override void OnFrame() => OnUpdate();
}
