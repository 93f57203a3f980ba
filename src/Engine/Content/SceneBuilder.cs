using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// Builds object trees from the YAML of a scene or prefab file. Objects and components are created first, then
/// fields are bound, so a field may refer to any object of the same file, before or after it.
/// </summary>
/// <remarks>
/// An object entry has: name, tag, layer, active, position, rotation (Euler degrees), scale, components, children;
/// or prefab (a path under Prefabs/) with the same keys as overrides, plus "set" for fields of the prefab's components.
/// </remarks>
public sealed class SceneBuilder : IReferenceResolver
{
    static readonly HashSet<string> objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "set", "keepAlive"];

    readonly EngineHost host;
    readonly string file;
    readonly ContentBinder binder;
    readonly List<(object target, YamlMappingNode map)> pendingBinds = new();
    readonly List<SceneObject> roots = new();

    public SceneBuilder(EngineHost host, string file)
    {
        this.host = host;
        this.file = file;
        binder = new ContentBinder(file, this, host.Resources);
    }

    /// <summary>Reads a YAML file into its root node, turning syntax errors into content errors.</summary>
    public static YamlNode ReadFile(string fullPath, string displayName)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (IOException e)
        {
            throw new ContentException(displayName, 0, 0, $"cannot read the file: {e.Message}", e);
        }
        return ReadText(text, displayName);
    }

    public static YamlNode ReadText(string text, string displayName)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new ContentException(displayName, (int)e.Start.Line, (int)e.Start.Column, e.Message.Split('\n')[0], e);
        }
        if (stream.Documents.Count == 0)
            return new YamlMappingNode();
        return stream.Documents[0].RootNode;
    }

    /// <summary>Builds every object of a scene document (a mapping with "objects", or a plain list of objects).</summary>
    public List<SceneObject> BuildScene(YamlNode document)
    {
        YamlSequenceNode? list = document as YamlSequenceNode;
        if (document is YamlMappingNode map)
        {
            foreach (var (k, v) in map.Children)
            {
                var key = ContentBinder.Scalar(k);
                if (key == "objects")
                    list = v as YamlSequenceNode ?? throw binder.Error(v, "'objects' must be a list of objects");
                else if (key is not ("scene" or "description"))
                    throw binder.Error(k, $"unknown scene key '{key}' (expected objects)");
            }
        }
        if (list == null)
        {
            if (document is YamlMappingNode { Children.Count: 0 })
                return roots;
            throw binder.Error(document, "a scene file holds a list of objects under 'objects'");
        }
        foreach (var item in list.Children)
        {
            var obj = CreateObject(item, parent: null);
            roots.Add(obj);
        }
        BindAll();
        return roots;
    }

    /// <summary>Builds a prefab's tree, detached, under <paramref name="parent"/> when given.</summary>
    internal SceneObject BuildPrefabTree(Prefab prefab, Transform? parent)
    {
        var obj = CreateObject(prefab.Root, parent);
        roots.Add(obj);
        BindAll();
        return obj;
    }

    void BindAll()
    {
        for (int i = 0; i < pendingBinds.Count; i++)
            binder.Bind(pendingBinds[i].target, pendingBinds[i].map);
        ContentCheck.Run(binder, pendingBinds);
        pendingBinds.Clear();
    }

    SceneObject CreateObject(YamlNode node, Transform? parent)
    {
        if (node is not YamlMappingNode map)
            throw binder.Error(node, "an object is a mapping with a name, a transform and components");

        foreach (var (k, _) in map.Children)
        {
            var key = ContentBinder.Scalar(k);
            if (!objectKeys.Contains(key))
                throw binder.Error(k, $"unknown object key '{key}' (expected one of {string.Join(", ", objectKeys)})");
        }

        SceneObject obj;
        var prefabNode = Get(map, "prefab");
        if (prefabNode != null)
        {
            var path = ContentBinder.Scalar(prefabNode);
            var prefab = host.Resources.LoadPrefab(path) ?? throw binder.Error(prefabNode, $"no prefab named '{path}'");
            // the prefab's own references resolve within its file
            obj = new SceneBuilder(host, prefab.File).BuildPrefabTree(prefab, parent);
        }
        else
        {
            obj = new SceneObject("Object", host, attach: false);
            if (parent != null)
                obj.Transform.SetParent(parent, keepWorld: false);
        }

        foreach (var (k, v) in map.Children)
        {
            switch (ContentBinder.Scalar(k))
            {
                case "name": obj.Name = ContentBinder.Scalar(v); break;
                case "tag": obj.Tag = ContentBinder.Scalar(v); break;
                case "layer": obj.Layer = ParseLayer(v); break;
                case "active": obj.SetActive((bool)binder.Convert(typeof(bool), v)!); break;
                case "keepAlive": obj.keepAlive = (bool)binder.Convert(typeof(bool), v)!; break;
                case "position": obj.Transform.LocalPosition = (Vector3)binder.Convert(typeof(Vector3), v)!; break;
                case "rotation": obj.Transform.LocalRotation = (Quaternion)binder.Convert(typeof(Quaternion), v)!; break;
                case "scale": obj.Transform.LocalScale = (Vector3)binder.Convert(typeof(Vector3), v)!; break;
            }
        }
        if (prefabNode == null && Get(map, "name") == null)
            throw binder.Error(map, "an object needs a name");

        var components = Get(map, "components");
        if (components != null)
            AddComponents(obj, components);

        var set = Get(map, "set");
        if (set != null)
            QueueOverrides(obj, set);

        var children = Get(map, "children");
        if (children != null)
        {
            if (children is not YamlSequenceNode seq)
                throw binder.Error(children, "'children' must be a list of objects");
            foreach (var child in seq.Children)
                CreateObject(child, obj.Transform);
        }
        return obj;
    }

    void AddComponents(SceneObject obj, YamlNode node)
    {
        // either a mapping (Type: fields) or a list of those, for two components of one type
        if (node is YamlMappingNode map)
        {
            foreach (var (k, v) in map.Children)
                AddComponent(obj, k, v);
        }
        else if (node is YamlSequenceNode seq)
        {
            foreach (var item in seq.Children)
            {
                if (item is YamlScalarNode)
                    AddComponent(obj, item, null);
                else if (item is YamlMappingNode { Children.Count: 1 } one)
                    foreach (var (k, v) in one.Children)
                        AddComponent(obj, k, v);
                else
                    throw binder.Error(item, "each component entry is 'TypeName: { fields }'");
            }
        }
        else
        {
            throw binder.Error(node, "'components' is a mapping of type names to fields");
        }
    }

    void AddComponent(SceneObject obj, YamlNode typeNode, YamlNode? fields)
    {
        var typeName = ContentBinder.Scalar(typeNode);
        var type = ContentTypes.FindComponent(typeName, out var problem);
        if (type == null)
            throw binder.Error(typeNode, problem ?? $"unknown component type '{typeName}'");
        if (type == typeof(Transform))
            throw binder.Error(typeNode, "every object has a transform; set position, rotation and scale on the object");
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            throw binder.Error(typeNode, $"{typeName} could not be created: {e.InnerException?.Message}", e);
        }
        obj.AddComponent(component);
        if (fields is YamlMappingNode map)
            pendingBinds.Add((component, map));
        else if (fields != null && !ContentBinder.IsNull(fields))
            throw binder.Error(fields, $"the fields of {typeName} must be a mapping");
    }

    void QueueOverrides(SceneObject obj, YamlNode node)
    {
        if (node is not YamlMappingNode map)
            throw binder.Error(node, "'set' maps 'Component' or 'Child/Path/Component' to fields");
        foreach (var (k, v) in map.Children)
        {
            var key = ContentBinder.Scalar(k);
            int slash = key.LastIndexOf('/');
            var target = obj;
            if (slash >= 0)
            {
                target = obj.Transform.Find(key[..slash])?.SceneObject ?? throw binder.Error(k, $"{obj.Name} has no child '{key[..slash]}'");
            }
            var typeName = key[(slash + 1)..];
            var type = ContentTypes.FindComponent(typeName, out var problem) ?? throw binder.Error(k, problem ?? $"unknown component type '{typeName}'");
            var component = target.GetComponent(type) ?? throw binder.Error(k, $"{target.Name} has no {typeName} to set");
            if (v is not YamlMappingNode fields)
                throw binder.Error(v, "expected the fields to set");
            pendingBinds.Add((component, fields));
        }
    }

    int ParseLayer(YamlNode node)
    {
        var text = ContentBinder.Scalar(node);
        if (int.TryParse(text, out var index) && index is >= 0 and < 32)
            return index;
        int layer = host.Layers.NameToLayer(text);
        if (layer < 0)
            throw binder.Error(node, $"unknown layer '{text}'");
        return layer;
    }

    static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key)
                return v;
        return null;
    }

    // ---- references ----

    public object? Resolve(Type type, YamlNode node, ContentBinder b)
    {
        SceneObject? target;
        if (node is YamlMappingNode map && Get(map, "prefab") is { } prefabNode)
        {
            var path = ContentBinder.Scalar(prefabNode);
            var prefab = host.Resources.LoadPrefab(path) ?? throw b.Error(prefabNode, $"no prefab named '{path}'");
            target = prefab.Template;
        }
        else if (node is YamlScalarNode s)
        {
            var path = s.Value ?? "";
            target = FindInFile(path) ?? throw b.Error(node, $"no object '{path}' in this file");
        }
        else
        {
            throw b.Error(node, $"a reference to {type.Name} is an object path or {{ prefab: Path }}");
        }

        if (type == typeof(SceneObject))
            return target;
        if (type == typeof(Transform))
            return target.Transform;
        return target.GetComponent(type) ?? throw b.Error(node, $"'{target.Name}' has no {type.Name}");
    }

    /// <summary>
    /// An object of this file by path from its roots ("Hall/Door"); else a path that starts at any object of that
    /// name ("Audio/Music" below the director), or just a unique name, found depth first.
    /// </summary>
    SceneObject? FindInFile(string path)
    {
        if (path is "." or "")
            return roots.Count > 0 ? roots[0] : null;
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var root in roots)
        {
            if (root.Name != first)
                continue;
            if (rest == null)
                return root;
            var found = root.Transform.Find(rest);
            if (found != null)
                return found.SceneObject;
        }
        foreach (var root in roots)
        {
            var deep = FindFrom(root.Transform, first, rest);
            if (deep != null)
                return deep;
        }
        return null;
    }

    static SceneObject? FindFrom(Transform t, string first, string? rest)
    {
        for (int i = 0; i < t.children.Count; i++)
        {
            var child = t.children[i];
            if (child.SceneObject.Name == first)
            {
                if (rest == null)
                    return child.SceneObject;
                var found = child.Find(rest);
                if (found != null)
                    return found.SceneObject;
            }
            var deeper = FindFrom(child, first, rest);
            if (deeper != null)
                return deeper;
        }
        return null;
    }
}
