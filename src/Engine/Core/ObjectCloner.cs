using System.Collections;
using System.Reflection;

namespace DuskHouse.Engine;

/// <summary>Copies a live object tree: names, placement, components and their content fields.</summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, parent, map, isRoot: true);
        foreach (var (from, to) in map)
            if (from is Component c && c is not Transform)
                CopyFields(c, (Component)to, map);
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
        if (isRoot && parent == null)
            dst.Transform.SetPositionAndRotation(src.Transform.Position, src.Transform.Rotation);
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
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

    static object? Remap(object? value, Type type, Dictionary<object, object> map)
    {
        if (value == null)
            return null;
        if (map.TryGetValue(value, out var mapped))
            return mapped;
        if (value is IList list && (value is Array || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))))
        {
            var elementType = value is Array ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (!RefersToObjects(elementType))
                return value is Array arr ? arr.Clone() : Activator.CreateInstance(type, list);
            IList copy = value is Array a ? Array.CreateInstance(elementType, a.Length) : (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i] != null && map.TryGetValue(list[i]!, out var m) ? m : list[i];
                if (copy is Array ca) ca.SetValue(item, i); else copy.Add(item);
            }
            return copy;
        }
        return value;
    }

    static bool RefersToObjects(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface;
}
