/*
 * Clones in two passes that share one map from originals to copies. CloneTree first builds the
 * whole tree with fresh components and enters objects, transforms and components in the map;
 * CopyFields then fills the components, with Remap swapping each reference for its copy. As the
 * tree is complete before any field is read, a reference to a later sibling or a child resolves as
 * well as one to a parent.
 */
using System.Collections;
using System.Reflection;

namespace DuskHouse.Engine;

/// <summary>Copies a live object tree: names, placement, components and their content fields.</summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        // Keyed by identity: two records that compare equal are still two objects and need a copy
        // each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, parent, map, isRoot: true);
        // A snapshot, because adding to the map while it is enumerated would throw. Transforms are
        // left out, as CloneTree has already placed them.
        var components = new List<(Component from, Component to)>(map.Count);
        foreach (var (from, to) in map)
            if (from is Component c && c is not Transform)
                components.Add((c, (Component)to));
        // copying records adds them to the map as it goes
        foreach (var (from, to) in components)
            CopyFields(from, to, map);
        return copy;
    }

    static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var dst = new SceneObject(src.Name, src.host, attach: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf)
            dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent != null)
            dst.Transform.SetParent(parent, keepWorld: false);
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        // The source may itself have a parent, so its local placement would be wrong at the root.
        // A source at local (1,0,0) under a plain parent at (5,0,0) gives a clone at (6,0,0). The
        // scale stays the local one.
        if (isRoot && parent == null)
            dst.Transform.SetPositionAndRotation(src.Transform.Position, src.Transform.Rotation);
        foreach (var c in src.components)
        {
            // The constructor of the copy has already made its Transform; a second one must not be
            // added.
            if (c is Transform || c.IsDestroyed)
                continue;
            // Needs a public parameterless constructor on the component type.
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AddComponent(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.children)
            CloneTree(child.SceneObject, dst.Transform, map, isRoot: false);
        return dst;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in ContentBinder.CopyableFields(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), f.FieldType, map));
        if (from is Behaviour b && !b.Enabled)
            ((Behaviour)to).Enabled = false;
    }

    // content data is copied, not shared: a clone changing its record or list must not change the original's
    static object? Remap(object? value, Type type, Dictionary<object, object> map)
    {
        if (value == null)
            return null;
        // Must come before the type tests: this is where references into the cloned tree are
        // redirected. It also keeps a list shared by two fields shared in the clone, and ends
        // cycles.
        if (map.TryGetValue(value, out var mapped))
            return mapped;
        var actual = value.GetType();
        // An object or component that gets this far has no copy in the map, so the clone goes on
        // pointing at the original.
        if (actual.IsValueType || value is string or SceneObject or Component or IAsset or Delegate or MemberInfo)
            return value;
        if (value is Array array)
        {
            var elementType = actual.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            // Entered before the elements are copied, so that an element leading back to this
            // array finds the copy instead of recursing forever.
            map[value] = copy;
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(Remap(array.GetValue(i), elementType, map), i);
            return copy;
        }
        if (actual.IsGenericType && actual.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var elementType = actual.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(actual, list.Count)!;
            map[value] = copy;
            for (int i = 0; i < list.Count; i++)
                copy.Add(Remap(list[i], elementType, map));
            return copy;
        }
        if (actual.IsGenericType && actual.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)value;
            var valueType = actual.GetGenericArguments()[1];
            var copy = (IDictionary)Activator.CreateInstance(actual)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dict)
                copy[e.Key] = Remap(e.Value, valueType, map);
            return copy;
        }
        // Has to follow the List and Dictionary cases, whose namespace also starts with System.
        if (actual.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return value;
        return CopyRecord(value, actual, map);
    }

    /// <summary>A new record with the content fields of <paramref name="value"/>, copied in depth; what code added at run time stays behind.</summary>
    static object CopyRecord(object value, Type type, Dictionary<object, object> map)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor == null)
        {
            // Without a parameterless constructor the record is copied shallowly, value fields
            // included; the loop then replaces its references, private ones too.
            var clone = memberwiseClone.Invoke(value, null)!;
            map[value] = clone;
            foreach (var f in AllFields(type))
                if (!f.FieldType.IsValueType)
                    f.SetValue(clone, Remap(f.GetValue(value), f.FieldType, map));
            return clone;
        }
        var copy = ctor.Invoke(null);
        map[value] = copy;
        foreach (var f in ContentBinder.CopyableFields(type))
            f.SetValue(copy, Remap(f.GetValue(value), f.FieldType, map));
        return copy;
    }

    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Reflection on a derived type leaves out the private fields of its bases, so each level is
    /// asked for its own.
    /// </summary>
    static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }
}
