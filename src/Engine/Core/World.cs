/*
 * Gives static access to copying, destroying and finding scene objects, through the host bound to
 * the calling thread or the object's own. A copy of a live object is cloned, posed if asked, and
 * only then attached, as a root of the active scene or under the given parent. Ordinary
 * destruction is queued on the object's host, while DelayedDestroyer holds timed requests until
 * the scaled clock reaches them. The searches collect the scene roots into one buffer per thread
 * and go through them in order.
 */
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>Creating, finding and destroying objects in the loaded scenes of the current host.</summary>
public static class World
{
    /// <summary>
    /// Reused by each search on its thread. Roots clears it, so a loop over the result must not
    /// start another search.
    /// </summary>
    [ThreadStatic] static List<SceneObject>? rootBuffer;

    static EngineHost Host => EngineHost.Require;

    /// <summary>Destroys an object (and its children) at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        // Goes through the object's own host, so none has to be bound to this thread. Null, or an
        // object without a host, is ignored.
        if (obj != null && obj.host != null)
            obj.host.Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the frame; a transform takes its object along.</summary>
    public static void Destroy(Component? component)
    {
        if (component != null && !component.IsDestroyed)
            component.SceneObject.host?.Lifecycle.QueueDestroy(component);
    }

    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj == null)
            return;
        if (delaySeconds <= 0)
        {
            Destroy(obj);
            return;
        }
        // Measured on scaled time, so a time scale of 0 holds the countdown. Called at time 10
        // with a delay of 2.5, the object falls due at 12.5.
        Host.GetSystem<DelayedDestroyer>().Add(obj, Host.Time.Time + delaySeconds);
    }

    public static void DestroyImmediate(SceneObject obj) => obj.host?.Lifecycle.DestroyNow(obj);

    public static void KeepAlive(SceneObject obj) => Host.Scenes.KeepAlive(obj);

    /// <summary>A copy of a prefab template or of a live object, under <paramref name="parent"/> (keeping local values).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (original.prefab != null)
            return original.prefab.Instantiate(parent);
        var copy = ObjectCloner.Clone(original, parent);
        var host = Host;
        // The clone was already given its parent, so it only has to join the lifecycle; without
        // one it also needs a place among the active scene's roots.
        if (parent == null)
            host.Scenes.AttachRoot(copy, host.Scenes.ActiveScene);
        else
            host.Lifecycle.Attach(copy);
        return copy;
    }

    /// <summary>A copy placed at a world pose, under <paramref name="parent"/> when given.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy;
        if (original.prefab != null)
        {
            // build detached so creation hooks already see the pose
            var host = Host;
            copy = new SceneBuilder(host, original.prefab.File).BuildPrefabTree(original.prefab, parent);
            // The parent is already linked, so these world values are converted into its space.
            copy.Transform.SetPositionAndRotation(position, rotation);
            if (parent == null)
                host.Scenes.AttachRoot(copy, host.Scenes.ActiveScene);
            else
                host.Lifecycle.Attach(copy);
            return copy;
        }
        copy = ObjectCloner.Clone(original, parent);
        // Posed before attaching, as in the prefab branch, so that hooks do not see the original's
        // pose.
        copy.Transform.SetPositionAndRotation(position, rotation);
        if (parent == null)
            Host.Scenes.AttachRoot(copy, Host.Scenes.ActiveScene);
        else
            Host.Lifecycle.Attach(copy);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        // Copies the object the component sits on, then looks the component up by the original's
        // runtime type, so a derived component passed as its base type comes back as the derived
        // one.
        var obj = Instantiate(original.SceneObject, parent);
        return (T)obj.GetComponent(original.GetType())!;
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var obj = Instantiate(original.SceneObject, position, rotation, parent);
        return (T)obj.GetComponent(original.GetType())!;
    }

    /// <summary>The first active object of that name in the loaded scenes (a path "A/B" looks below A).</summary>
    public static SceneObject? Find(string name)
    {
        var roots = Roots();
        // For "A/B/C" the root must be called A and "B/C" goes to Transform.Find. Without a slash
        // the name is looked for at any depth.
        int slash = name.IndexOf('/');
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy)
                continue;
            if (slash < 0)
            {
                if (root.Name == name)
                    return root;
                var deep = FindActiveDeep(root.Transform, name);
                if (deep != null)
                    return deep;
            }
            else if (root.Name == name[..slash])
            {
                var t = root.Transform.Find(name[(slash + 1)..]);
                // Transform.Find ignores activity, so it is checked here. After a miss the loop
                // goes on, since another root may have the same name.
                if (t != null && t.SceneObject.ActiveInHierarchy)
                    return t.SceneObject;
            }
        }
        return null;
    }

    static SceneObject? FindActiveDeep(Transform t, string name)
    {
        // Like Transform.FindDeep, but an inactive child is skipped with everything below it, so a
        // match in there does not hide a later active one.
        for (int i = 0; i < t.children.Count; i++)
        {
            var c = t.children[i];
            if (!c.SceneObject.ActiveInHierarchy)
                continue;
            if (c.SceneObject.Name == name)
                return c.SceneObject;
            var d = FindActiveDeep(c, name);
            if (d != null)
                return d;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        var roots = Roots();
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindTag(roots[i], tag);
            if (found != null)
                return found;
        }
        return null;
    }

    static SceneObject? FindTag(SceneObject obj, string tag)
    {
        // An inactive object ends the search of its branch. The object is tested before its
        // children, so the match nearest the root wins on a branch.
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.CompareTag(tag))
            return obj;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTag(children[i].SceneObject, tag);
            if (f != null)
                return f;
        }
        return null;
    }

    /// <summary>The first component of that type in the loaded scenes, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var roots = Roots();
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        // Each root appends to the same list, so results follow the order of the roots; with no
        // match the array is empty.
        var results = new List<T>();
        var roots = Roots();
        for (int i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    static List<SceneObject> Roots()
    {
        // Created on each thread's first use, because an initializer on a thread-static field runs
        // on one thread only.
        var buffer = rootBuffer ??= new List<SceneObject>(64);
        buffer.Clear();
        Host.Scenes.GetAllRoots(buffer);
        return buffer;
    }
}

/// <summary>Destroys objects when their delay has passed.</summary>
internal sealed class DelayedDestroyer : IEngineSystem
{
    /// <summary>
    /// Kept in the order added, not by time, so each pass checks the whole list. An object added
    /// twice has two entries, each acting at its own time.
    /// </summary>
    readonly List<(SceneObject obj, float at)> due = new();
    EngineHost? host;

    /// <summary>
    /// AddSystem calls this on registration, which is why AfterLateFrame can rely on the host being
    /// set.
    /// </summary>
    public void Attach(EngineHost h) => host = h;

    public void Add(SceneObject obj, float at) => due.Add((obj, at));

    public void AfterLateFrame()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            if (host!.Time.Time >= due[i].at)
            {
                // This only queues the object: the host still draws the frame before EndFrame
                // flushes what was destroyed.
                World.Destroy(due[i].obj);
                due.RemoveAt(i);
            }
        }
    }
}
