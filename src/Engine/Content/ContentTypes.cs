using System.Reflection;

namespace DuskHouse.Engine;

/// <summary>Finds component and record types by the short names content files use.</summary>
public static class ContentTypes
{
    static readonly object gate = new();
    static readonly HashSet<Assembly> assemblies = new();
    static Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    static ContentTypes() => AddAssembly(typeof(ContentTypes).Assembly);

    /// <summary>Makes the types of an assembly known to content files.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly))
                return;
            var next = new Dictionary<string, List<Type>>(byName, StringComparer.Ordinal);
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t))
                    continue;
                Add(next, t.Name, t);
                if (t.FullName != null)
                    Add(next, t.FullName, t);
            }
            byName = next;
        }
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<Type>(1);
        else
            list = new List<Type>(list);
        if (!list.Contains(t))
            list.Add(t);
        map[key] = list;
    }

    /// <summary>"unknown component type 'X'", with the nearest known name when there is one.</summary>
    public static string UnknownComponent(string name)
    {
        var known = byName;
        var shortNames = new List<string>(known.Count);
        foreach (var key in known.Keys)
            if (key.IndexOf('.') < 0)
                shortNames.Add(key);
        return $"unknown component type '{ContentBinder.Excerpt(name)}'{NameSuggestion.Hint(name, shortNames)}";
    }

    /// <summary>The component type of that name; null when unknown; an error text when ambiguous.</summary>
    public static Type? FindComponent(string name, out string? problem)
    {
        problem = null;
        if (!byName.TryGetValue(name, out var list))
            return null;
        if (list.Count > 1)
        {
            problem = $"component name '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
        return list[0];
    }
}
