using System.Collections.Concurrent;
using System.Reflection;

namespace DuskHouse.Engine;

/// <summary>
/// Calls a method by name on every component of an object (or of the object and its parents), with an optional
/// argument. Methods are looked up once per type and name and kept.
/// </summary>
public static class NamedCalls
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    /// <summary>Calls <paramref name="method"/> on every enabled component of <paramref name="target"/>; returns how many took it.</summary>
    public static int Send(SceneObject target, string method, object? argument = null, bool requireReceiver = false)
    {
        int received = SendTo(target, method, argument);
        if (received == 0 && requireReceiver)
            EngineLog.Error($"{target.Name} has no receiver for '{method}'", target);
        return received;
    }

    /// <summary>Like <see cref="Send"/>, then on each parent up to the root.</summary>
    public static int SendUpwards(SceneObject target, string method, object? argument = null, bool requireReceiver = false)
    {
        int received = 0;
        for (var t = target.Transform; t != null; t = t.Parent)
            received += SendTo(t.SceneObject, method, argument);
        if (received == 0 && requireReceiver)
            EngineLog.Error($"{target.Name} and its parents have no receiver for '{method}'", target);
        return received;
    }

    static int SendTo(SceneObject target, string method, object? argument)
    {
        int received = 0;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled && target.attached))
                continue;
            var m = cache.GetOrAdd((c.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (m == null)
                continue;
            var parameters = m.GetParameters();
            if (parameters.Length == 0)
                m.Invoke(c, null);
            else
                m.Invoke(c, [argument]);
            received++;
        }
        return received;
    }

    /// <summary>The method <see cref="Send"/> would call on some component of <paramref name="target"/>, or null.</summary>
    public static MethodInfo? FindReceiver(SceneObject target, string method)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
            if (cache.GetOrAdd((comps[i].GetType(), method), static key => Find(key.Item1, key.Item2)) is { } m)
                return m;
        return null;
    }

    /// <summary>The names of the methods of <paramref name="target"/>'s components that take at most one argument.</summary>
    public static IEnumerable<string> MethodNames(SceneObject target)
    {
        foreach (var c in target.components)
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (!m.IsSpecialName && m.GetParameters().Length <= 1)
                        yield return m.Name;
    }

    static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? noArgs = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var p = m.GetParameters();
                if (p.Length == 1)
                    return m;
                if (p.Length == 0)
                    noArgs ??= m;
            }
        }
        return noArgs;
    }
}
