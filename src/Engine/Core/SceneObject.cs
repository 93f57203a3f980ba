/*
 * Holds one node's state and components, and tells the host what changes: activation and added
 * components go to its Lifecycle, a new layer to the physics world of each collider. The tree
 * itself hangs on the Transform, which the constructor makes first and which the searches follow
 * up or down. An object is either attached to the active scene on construction or built detached,
 * in which case added components are not reported as they come. Searches pass over destroyed
 * components and, unless asked otherwise, over inactive objects that are attached.
 */
namespace DuskHouse.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and an ordered list of components.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// The Transform is at index 0 and the rest follow in the order added, which decides what
    /// GetComponent finds first. Destroyed components may still be listed, so readers have to test
    /// IsDestroyed.
    /// </summary>
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// Starts false even though activeSelf starts true; this class only reads it, so its value
    /// means little until the object is attached.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool pendingDestroy;
    internal bool destroyed;
    internal bool attached;
    internal bool keepAlive;
    internal Scene? scene;
    internal EngineHost? host;
    internal Prefab? prefab;

    bool activeSelf = true;
    int layer;

    /// <summary>Creates an active object at the root of the host's active scene.</summary>
    public SceneObject(string name = "Object") : this(name, EngineHost.Current, attach: true)
    {
    }

    internal SceneObject(string name, EngineHost? host, bool attach)
    {
        Name = name;
        this.host = host;
        Transform = new Transform();
        Transform.Bind(this);
        components.Add(Transform);
        // Last, so that the scene receives an object whose Transform is bound and listed. Without
        // a host the object simply stays detached.
        if (attach && host != null)
            host.Scenes.AttachRoot(this, host.Scenes.ActiveScene);
    }

    /// <summary>An object under construction; it joins a scene, and its hooks run, only when attached.</summary>
    public static SceneObject CreateDetached(string name) => new(name, EngineHost.Current, attach: false);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene? Scene => scene;
    /// <summary>
    /// Already true while destruction is pending, before the object is finally marked destroyed.
    /// </summary>
    public bool IsDestroyed => destroyed || pendingDestroy;
    public bool IsKeptAlive => keepAlive;

    /// <summary>The prefab this object is the template of, if it is one.</summary>
    public Prefab? PrefabAsset => prefab;

    public int Layer
    {
        get => layer;
        set
        {
            // Out-of-range values are pulled in, so 40 is stored as 31 and -3 as 0. Comparing
            // after the clamp means that setting 40 again on layer 31 notifies nobody.
            int clamped = Math.Clamp(value, 0, 31);
            if (clamped == layer)
                return;
            // Stored before the colliders are reported, so a handler that reads Layer sees the new
            // value. Children keep their own layer.
            layer = clamped;
            // the physics world keeps its colliders by layer
            for (var c = Transform.firstCollider; c != null; c = c.nextOnTransform)
                c.world?.LayerChanged(c);
        }
    }

    /// <summary>The names from the root down to this object, "Hall/Front Door/Handle" (for messages, not per frame).</summary>
    public string HierarchyPath
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null ? Name : parent.SceneObject.HierarchyPath + "/" + Name;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Changes only this object's own flag and leaves the effect on the hierarchy to RefreshActive,
    /// which must run after the flag is written. Setting the same value again triggers no refresh.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        host?.Lifecycle.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its one
        // transform.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        // Bound before the lifecycle hears of it, so the component knows its owner by then.
        component.Bind(this);
        components.Add(component);
        if (attached && host != null)
            host.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T may be an interface, since the constraint asks only for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The component is null when this returns false, whatever the non-nullable type says.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren and
    /// GetComponentsInParent gather from many objects into one list; a caller reusing a list clears
    /// it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, a parent before its children; inactive objects only when asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole branch, as nothing below an inactive object is active. A detached
        // object is let through, so a tree under construction can be searched.
        if (!includeInactive && !activeInHierarchy && attached)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && attached)
            return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Starts with this object itself, then climbs, so the nearest match wins.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips this level but keeps climbing, because a parent can be active above an
            // inactive child: from a switched-off Handle under an active Front Door, the door's
            // component is still found.
            if (!includeInactive && !t.SceneObject.activeInHierarchy && t.SceneObject.attached)
                continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.SceneObject.activeInHierarchy || !t.SceneObject.attached)
                t.SceneObject.GetComponents(results);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    public override string ToString() => Name;
}
