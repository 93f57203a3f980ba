namespace DuskHouse.Engine;

/// <summary>Something attached to a scene object. Behaviours add the enabled flag and the frame hooks.</summary>
public abstract class Component
{
    SceneObject? sceneObject;
    internal bool created;
    internal bool destroyed;
    internal bool pendingDestroy;

    internal void Bind(SceneObject owner) => sceneObject = owner;

    internal bool IsBound => sceneObject != null;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => SceneObject.Transform;
    public string Name => sceneObject?.Name ?? GetType().Name;
    public string Tag => sceneObject?.Tag ?? "Untagged";
    public bool IsDestroyed => destroyed || pendingDestroy || sceneObject == null || sceneObject.IsDestroyed;

    /// <summary>True while the component takes its per-frame calls.</summary>
    public virtual bool IsActiveAndEnabled => sceneObject != null && sceneObject.activeInHierarchy && !IsDestroyed;

    public T? GetComponent<T>() where T : class => sceneObject?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject?.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public bool CompareTag(string tag) => sceneObject != null && sceneObject.CompareTag(tag);

    // Lifecycle hooks shared by every component; behaviours add the frame hooks.

    /// <summary>Once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>When the component starts taking frame calls (object active and component enabled).</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>When it stops taking frame calls.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>When the component or its object is destroyed, after <see cref="OnDisable"/>.</summary>
    protected internal virtual void OnDestroy() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
