/*
 * Turns YAML text into trees of scene objects with components, then fills their fields. ReadFile
 * and ReadText give the root node; BuildScene or BuildPrefabTree passes it to CreateObject, which
 * recurses through the children and queues each component's fields and checks. BindAll empties
 * those queues only once the trees stand and are listed in roots, because Resolve, offered to the
 * binder through IReferenceResolver, searches from roots. Each prefab is built by a SceneBuilder
 * of its own, so its names and queues stay apart from those of the file that places it. The nested
 * builders share one list, prefabsBuilding, through which cycles are caught.
 */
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
    /// <summary>
    /// Keys are checked against this set once, and the switch in CreateObject has no default case.
    /// A key added here but handled nowhere would be accepted and do nothing.
    /// </summary>
    static readonly HashSet<string> objectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", "set", "keepAlive"];

    readonly EngineHost host;
    /// <summary>
    /// Given to the binder for its error places, and compared with a prefab's File in
    /// CheckNotBuilding to recognise a prefab that contains itself.
    /// </summary>
    readonly string file;
    readonly ContentBinder binder;
    /// <summary>
    /// Bound in the order queued. When one entry both adds a component and sets it, the fields
    /// under "set" are bound second and win.
    /// </summary>
    readonly List<(object target, YamlMappingNode map)> pendingBinds = new();
    // every component made or set by this file, with the place it was written, checked once all is bound
    readonly List<(Component component, YamlNode place, YamlMappingNode? map)> pendingChecks = new();
    /// <summary>
    /// Top-level objects only; children are reached through their transforms. An object must be
    /// added before BindAll runs, or references to it and to anything below it are not found.
    /// </summary>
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
            // The place is 0, 0 because the failure concerns the file as a whole; the errors
            // ReadText makes itself carry a line and column of at least 1.
            throw new ContentException(displayName, 0, 0, $"cannot read the file: {e.Message}", e);
        }
        return ReadText(text, displayName);
    }

    /// <summary>
    /// Only the first document of the text is used. The result is a bare node tree: nothing is
    /// checked against the engine's types until a builder or binder goes through it.
    /// </summary>
    public static YamlNode ReadText(string text, string displayName)
    {
        var stream = new YamlStream();
        // Kept in a variable because the last handler below reads its Current event to find a
        // place for an error that has none.
        var parser = new NoAliasParser(new Parser(new StringReader(text)), displayName);
        try
        {
            stream.Load(parser);
        }
        catch (ContentException)
        {
            // Already a content error with its own message, so it passes through unwrapped by the
            // handlers below.
            throw;
        }
        catch (YamlException e)
        {
            // Math.Max lifts a position of 0 to 1, and only the first line of the reader's message
            // is kept.
            throw new ContentException(displayName, Math.Max(1, (int)e.Start.Line), Math.Max(1, (int)e.Start.Column), e.Message.Split('\n')[0], e);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            // the reader gives up on some broken input (a lone carriage return in a flow mapping) without a place: the
            // last event it read is near the fault
            var at = parser.Current?.Start ?? Mark.Empty;
            throw new ContentException(displayName, Math.Max(1, (int)at.Line), Math.Max(1, (int)at.Column), "the YAML reader cannot read this part of the file", e);
        }
        // An empty text, or one holding only comments, has no document. The empty mapping returned
        // instead lets the caller report an empty file in its own words, as BuildScene and
        // ProjectSettings.Load do.
        if (stream.Documents.Count == 0)
            return new YamlMappingNode();
        return stream.Documents[0].RootNode;
    }

    /// <summary>Builds every object of a scene document (a mapping with "objects", or a plain list of objects).</summary>
    public List<SceneObject> BuildScene(YamlNode document)
    {
        // Null when the document is a mapping; it then stays null unless the loop below meets
        // 'objects'.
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
            // Two messages for two cases: a file with no content is called empty, while one with
            // content but no 'objects', such as a lone "scene: Hall", is told what a scene file
            // holds.
            if (document is YamlMappingNode { Children.Count: 0 } || ContentBinder.IsNull(document))
                throw binder.Error(document, "the scene file is empty: a scene lists its objects under 'objects'");
            throw binder.Error(document, "a scene file holds a list of objects under 'objects'");
        }
        // Every object is created before BindAll, so the first object's fields may refer to the
        // last one.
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
        // Used as a stack of the prefabs now under construction, shared by the nested builders
        // through the host's resources. The finally block pops the entry even when the build
        // throws; a leftover entry would make a later use of the same prefab look like a cycle.
        var building = host.Resources.prefabsBuilding;
        building.Add(prefab);
        try
        {
            var obj = CreateObject(prefab.Root, parent);
            // Added before binding so the prefab's own references can find it. It is the builder's
            // only root, so the search never reaches objects of the placing file, even when the
            // tree hangs under one of their transforms.
            roots.Add(obj);
            BindAll();
            return obj;
        }
        finally
        {
            // Nested builds have popped their own entries by now, so the last entry is the one
            // this call added.
            building.RemoveAt(building.Count - 1);
        }
    }

    /// <summary>
    /// Refuses a prefab that is already being built further up: a prefab placing or referring to itself, directly
    /// or through others, would never finish.
    /// </summary>
    void CheckNotBuilding(Prefab prefab, YamlNode node)
    {
        var building = host.Resources.prefabsBuilding;
        int at = building.IndexOf(prefab);
        if (at < 0)
            return;
        // Holds the prefabs from the first occurrence to the top of the stack, then the repeated
        // one. With A, B, C in progress and B asked for again, at is 1 and the message reads "B
        // contains C contains B".
        var chain = new List<string>(building.Count - at + 1);
        for (int i = at; i < building.Count; i++)
            chain.Add(building[i].File);
        chain.Add(prefab.File);
        throw binder.Error(node, at == building.Count - 1 && building[at].File == file
            ? $"{prefab.File} contains itself"
            : $"prefab cycle: {string.Join(" contains ", chain)}");
    }

    /// <summary>
    /// Every field is bound before the first check runs, so a check sees the values from "set" and
    /// may look at other components of the file.
    /// </summary>
    void BindAll()
    {
        for (int i = 0; i < pendingBinds.Count; i++)
            binder.Bind(pendingBinds[i].target, pendingBinds[i].map);
        pendingBinds.Clear();
        for (int i = 0; i < pendingChecks.Count; i++)
            binder.Check(pendingChecks[i].component, pendingChecks[i].place, pendingChecks[i].map);
        pendingChecks.Clear();
    }

    /// <summary>
    /// The steps run in a fixed order whatever the order of keys in the file: base object, own
    /// values, components, overrides, children. Components added here are still unbound when this
    /// returns, while those brought by a prefab were bound by the prefab's builder.
    /// </summary>
    SceneObject CreateObject(YamlNode node, Transform? parent)
    {
        if (node is not YamlMappingNode map)
            throw binder.Error(node, "an object is a mapping with a name, a transform and components");

        // All keys are checked before anything is made, so a misspelt key is reported before a
        // prefab is loaded or built.
        foreach (var (k, _) in map.Children)
        {
            var key = ContentBinder.Scalar(k);
            if (!objectKeys.Contains(key))
                throw binder.Error(k, $"unknown object key '{key}'{NameSuggestion.Hint(key, objectKeys)} (expected one of {string.Join(", ", objectKeys)})");
        }

        SceneObject obj;
        // Looked up ahead of the other keys because they act as overrides and need the prefab's
        // tree to exist, even if "prefab" is written last.
        var prefabNode = Get(map, "prefab");
        if (prefabNode != null)
        {
            var path = ContentBinder.Scalar(prefabNode);
            var prefab = host.Resources.LoadPrefab(path) ?? throw binder.Error(prefabNode, $"no prefab named '{path}'");
            CheckNotBuilding(prefab, prefabNode);
            // the prefab's own references resolve within its file
            obj = new SceneBuilder(host, prefab.File).BuildPrefabTree(prefab, parent);
        }
        else
        {
            // The name is only a placeholder: without a prefab, the entry must give its own name
            // or it is refused below.
            obj = new SceneObject("Object", host, attach: false);
            if (parent != null)
                obj.Transform.SetParent(parent, keepWorld: false);
        }

        // A prefab has already bound its references by now, so giving its root a new name here
        // cannot break paths inside it. Keys missing from the switch are handled before or after
        // this loop.
        foreach (var (k, v) in map.Children)
        {
            switch (ContentBinder.Scalar(k))
            {
                case "name": obj.Name = Text(v, "name"); break;
                case "tag": obj.Tag = Text(v, "tag"); break;
                case "layer": obj.Layer = ParseLayer(v); break;
                case "active": obj.SetActive((bool)binder.Convert(typeof(bool), v)!); break;
                case "keepAlive": obj.keepAlive = (bool)binder.Convert(typeof(bool), v)!; break;
                case "position": obj.Transform.LocalPosition = (Vector3)binder.Convert(typeof(Vector3), v)!; break;
                case "rotation": obj.Transform.LocalRotation = (Quaternion)binder.Convert(typeof(Quaternion), v)!; break;
                case "scale": obj.Transform.LocalScale = (Vector3)binder.Convert(typeof(Vector3), v)!; break;
            }
        }
        // An entry that places a prefab may leave the name out and keeps the name of the prefab's
        // root.
        if (prefabNode == null && Get(map, "name") == null)
            throw binder.Error(map, "an object needs a name");

        // Components come before "set", so an override may name a component added by the same
        // entry.
        var components = Get(map, "components");
        if (components != null)
            AddComponents(obj, components);

        // Runs before the children of this entry are created, so a path under "set" reaches only
        // children the prefab brought with it.
        var set = Get(map, "set");
        if (set != null)
            QueueOverrides(obj, set);

        var children = Get(map, "children");
        if (children != null)
        {
            if (children is not YamlSequenceNode seq)
                throw binder.Error(children, "'children' must be a list of objects");
            // The returned child is not needed: it is already attached to its parent, and
            // FindUnique gets to it from the root.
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
            // A list item is either a bare type name, for a component with no fields, or a mapping
            // of exactly one type. A mapping with two types in one item is refused.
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

    /// <summary>
    /// Creates and attaches the component at once but only queues its fields, since they may refer
    /// to objects not yet created.
    /// </summary>
    void AddComponent(SceneObject obj, YamlNode typeNode, YamlNode? fields)
    {
        var typeName = ContentBinder.Scalar(typeNode);
        var type = ContentTypes.FindComponent(typeName, out var problem);
        if (type == null)
            throw binder.Error(typeNode, problem ?? ContentTypes.UnknownComponent(typeName));
        if (type == typeof(Transform))
            throw binder.Error(typeNode, "every object has a transform; set position, rotation and scale on the object");
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            // Activator wraps an exception thrown by the constructor, so the useful message is
            // that of the inner exception.
            throw binder.Error(typeNode, $"{typeName} could not be created: {e.InnerException?.Message}", e);
        }
        obj.AddComponent(component);
        // A mapping is queued, and a missing or null value leaves the component's defaults.
        // Anything else, such as a number or a list, is an error.
        if (fields is YamlMappingNode map)
            pendingBinds.Add((component, map));
        else if (fields != null && !ContentBinder.IsNull(fields))
            throw binder.Error(fields, $"the fields of {typeName} must be a mapping");
        // Queued even without fields: a component written as a bare name must still have its
        // required fields checked.
        pendingChecks.Add((component, typeNode, fields as YamlMappingNode));
    }

    void QueueOverrides(SceneObject obj, YamlNode node)
    {
        if (node is not YamlMappingNode map)
            throw binder.Error(node, "'set' maps 'Component' or 'Child/Path/Component' to fields");
        foreach (var (k, v) in map.Children)
        {
            var key = ContentBinder.Scalar(k);
            // The last slash parts the child path from the type: "Hall/Door/Lock" has it at 9,
            // giving "Hall/Door" and "Lock". Without a slash the index is -1, so the slice below
            // starts at 0 and takes the whole key, and the target is the object itself.
            int slash = key.LastIndexOf('/');
            var target = obj;
            if (slash >= 0)
            {
                var childPath = key[..slash];
                var found = new List<SceneObject>(2);
                // Starts at index 0 below obj, so the path leaves out obj's own name and must
                // begin with a direct child.
                Walk(obj.Transform, childPath.Split('/'), 0, found);
                if (found.Count == 0)
                    throw binder.Error(k, $"{obj.Name} has no child '{childPath}'{NameSuggestion.Hint(childPath, ChildNames(obj.Transform))}");
                // Siblings may share a name, so two matches are refused instead of the first one
                // being taken.
                if (found.Count > 1)
                    throw binder.Error(k, $"'{childPath}' names {found.Count} children of {obj.Name}: {PathOf(found[0])} and {PathOf(found[1])}");
                target = found[0];
            }
            var typeName = key[(slash + 1)..];
            var type = ContentTypes.FindComponent(typeName, out var problem) ?? throw binder.Error(k, problem ?? ContentTypes.UnknownComponent(typeName));
            // The component must already exist: "set" changes fields and never adds a component.
            var component = target.GetComponent(type) ?? throw binder.Error(k, $"{target.Name} has no {typeName} to set{NameSuggestion.Hint(typeName, ComponentNames(target))}");
            if (v is not YamlMappingNode fields)
                throw binder.Error(v, "expected the fields to set");
            // Queued in this builder, not the prefab's, so references in these fields resolve in
            // the file that wrote the override. The prefab's own binds and checks have already run
            // by this point.
            pendingBinds.Add((component, fields));
            pendingChecks.Add((component, k, fields));
        }
    }

    string Text(YamlNode node, string key) =>
        node is YamlScalarNode { Value: { } text } ? text : throw binder.Error(node, $"'{key}' is a text");

    /// <summary>
    /// Gives paths relative to t, depth first, such as "Hall" and then "Hall/Door": the form a
    /// "set" key takes, so a suggestion can be copied as it is.
    /// </summary>
    static IEnumerable<string> ChildNames(Transform t)
    {
        foreach (var child in t.children)
        {
            yield return child.SceneObject.Name;
            foreach (var below in ChildNames(child))
                yield return child.SceneObject.Name + "/" + below;
        }
    }

    static IEnumerable<string> ComponentNames(SceneObject obj)
    {
        foreach (var c in obj.components)
            yield return c.GetType().Name;
    }

    /// <summary>
    /// Takes a number from 0 to 31 or a layer name. A number outside that range, such as 32, is
    /// looked up as a name and refused if no layer is called that.
    /// </summary>
    int ParseLayer(YamlNode node)
    {
        var text = ContentBinder.Scalar(node);
        if (int.TryParse(text, out var index) && index is >= 0 and < 32)
            return index;
        int layer = host.Layers.NameToLayer(text);
        if (layer < 0)
            throw binder.Error(node, $"unknown layer '{ContentBinder.Excerpt(text)}'");
        return layer;
    }

    /// <summary>
    /// Null means the key is absent. A key written with an empty value returns its node, so callers
    /// still see it as present.
    /// </summary>
    static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key)
                return v;
        return null;
    }

    // ---- references ----

    static readonly string[] referenceKeys = ["object", "prefab", "component"];

    /// <summary>
    /// A reference is an object path of this file or <c>{ prefab: Path }</c>; a component field takes the component of
    /// its type on that object. <c>Path#Component</c> (or <c>component:</c> in the mapping form) names the component,
    /// which a field of type <see cref="Component"/>, an interface, or an object holding two candidates needs.
    /// </summary>
    public object? Resolve(Type type, YamlNode node, ContentBinder b)
    {
        // Finds the object first, then lets PickComponent turn it into what the field's type
        // holds. Errors go through the binder passed in, so they carry that binder's place.
        SceneObject target;
        string? componentName = null;
        YamlNode componentNode = node;
        if (node is YamlMappingNode map)
        {
            foreach (var (k, _) in map.Children)
                if (Array.IndexOf(referenceKeys, ContentBinder.Scalar(k)) < 0)
                    throw b.Error(k, $"a reference has 'object' or 'prefab', and may have 'component', not '{ContentBinder.Excerpt(ContentBinder.Scalar(k))}'");
            var prefabNode = Get(map, "prefab");
            var objectNode = Get(map, "object");
            // The two null tests are equal when both keys are given or neither is, and both cases
            // are refused.
            if ((prefabNode == null) == (objectNode == null))
                throw b.Error(node, "a reference names either an 'object' of this file or a 'prefab'");
            if (prefabNode != null)
            {
                var path = Text(prefabNode, "prefab");
                var prefab = host.Resources.LoadPrefab(path) ?? throw b.Error(prefabNode, $"no prefab named '{path}'");
                // A reference needs the prefab's template, so one that leads back to a prefab
                // still being built would never finish, just like placing it.
                CheckNotBuilding(prefab, prefabNode);
                target = prefab.Template;
            }
            else
            {
                // Read ahead of the search because the component's type helps choose between
                // objects of the same name.
                if (Get(map, "component") is { } c)
                    componentName = Text(c, "component");
                target = FindUnique(Text(objectNode!, "object"), objectNode!, b, Wanted(type, componentName));
            }
            // Covers the prefab form as well, and moves the place of later errors from the whole
            // reference to the component's own node.
            if (Get(map, "component") is { } named)
            {
                componentName = Text(named, "component");
                componentNode = named;
            }
        }
        else if (node is YamlScalarNode s)
        {
            var path = s.Value ?? "";
            // "Hall/Door#Lock" splits at 9 into the path "Hall/Door" and the component "Lock".
            // With nothing before the sign, as in "#Lock", the path is empty and FindUnique
            // answers with the first root.
            int hash = path.LastIndexOf('#');
            if (hash >= 0)
            {
                componentName = path[(hash + 1)..].Trim();
                path = path[..hash].Trim();
            }
            target = FindUnique(path, node, b, Wanted(type, componentName));
        }
        else
        {
            throw b.Error(node, $"a reference to {type.Name} is an object path, 'Path#Component' or {{ prefab: Path }}");
        }
        return PickComponent(type, target, componentName, componentNode, b);
    }

    /// <summary>
    /// The cases run from the most certain to the least: an object field, a component named in the
    /// file, the transform, and last a search by type that must find exactly one.
    /// </summary>
    static object PickComponent(Type type, SceneObject target, string? componentName, YamlNode node, ContentBinder b)
    {
        if (type == typeof(SceneObject))
        {
            if (componentName != null)
                throw b.Error(node, $"this field holds an object, not a component: leave out '#{componentName}'");
            return target;
        }
        if (componentName != null)
        {
            var named = componentName == nameof(Transform) ? typeof(Transform) : ContentTypes.FindComponent(componentName, out var problem)
                ?? throw b.Error(node, problem ?? ContentTypes.UnknownComponent(componentName));
            // The named type may be the field's type, derive from it or implement it; a base type
            // is refused.
            if (!type.IsAssignableFrom(named))
                throw b.Error(node, $"{named.Name} is not a {type.Name}, which this field holds");
            return target.GetComponent(named)
                ?? throw b.Error(node, $"'{target.Name}' has no {named.Name}{NameSuggestion.Hint(componentName, ComponentNames(target))}");
        }
        if (type == typeof(Transform))
            return target.Transform;
        // Such a field could hold components of many kinds, so the file must name one even when
        // the object has a single candidate. The message offers the first that fits.
        if (type == typeof(Component) || type.IsInterface)
            throw b.Error(node, $"say which component of '{target.Name}' this {type.Name} field holds: '{target.Name}#{FirstCandidate(type, target) ?? "Component"}'");
        // The loop goes on after the first match, because a second one, derived types included,
        // makes the reference ambiguous.
        Component? found = null;
        foreach (var c in target.components)
        {
            if (!type.IsInstanceOfType(c))
                continue;
            if (found != null)
                throw b.Error(node, $"'{target.Name}' has both a {found.GetType().Name} and a {c.GetType().Name}: say which, as '{target.Name}#{c.GetType().Name}'");
            found = c;
        }
        return found ?? throw b.Error(node, $"'{target.Name}' has no {type.Name}");
    }

    /// <summary>The component type an object must hold to answer a reference, or null when any object does.</summary>
    static Type? Wanted(Type type, string? componentName)
    {
        // An unknown component name also gives null, so the search goes unfiltered and
        // PickComponent reports the bad name.
        if (componentName != null)
            return componentName == nameof(Transform) ? null : ContentTypes.FindComponent(componentName, out _);
        if (type == typeof(SceneObject) || type == typeof(Transform) || type == typeof(Component) || type.IsInterface)
            return null;
        return type;
    }

    /// <summary>
    /// Skips the transform so that the suggestion names a more telling component; with none left,
    /// the message falls back to the word "Component".
    /// </summary>
    static string? FirstCandidate(Type type, SceneObject target)
    {
        foreach (var c in target.components)
            if (type.IsInstanceOfType(c) && c is not Transform)
                return c.GetType().Name;
        return null;
    }

    /// <summary>
    /// The one object of this file at <paramref name="path"/>: a path from a root ("Hall/Door") or from any object of
    /// its first name ("Audio/Music" below the director), or just a name. A leading "/" starts at the roots only.
    /// Of several objects answering the path, only those holding <paramref name="wanted"/> count (a room and a
    /// waypoint may share a name); two that still answer is an error naming both.
    /// </summary>
    SceneObject FindUnique(string path, YamlNode node, ContentBinder b, Type? wanted)
    {
        // Both forms mean the first root, which in a prefab file is the prefab's own top object.
        if (path is "." or "")
            return roots.Count > 0 ? roots[0] : throw b.Error(node, "no object in this file to refer to");
        // Must be read before Trim removes the slashes: "/Hall/Door" becomes the parts "Hall" and
        // "Door", and only this flag remembers that the path starts at a root.
        bool rootedOnly = path.StartsWith('/');
        var parts = path.Trim('/').Split('/');
        var found = new List<SceneObject>(2);
        foreach (var root in roots)
        {
            // Search looks only below a root, so the root itself is matched here.
            if (root.Name == parts[0])
                Walk(root.Transform, parts, 1, found);
            if (!rootedOnly)
                Search(root.Transform, parts, found);
        }
        if (found.Count == 0)
            throw b.Error(node, $"no object '{ContentBinder.Excerpt(path)}' in this file");
        // Filters only when there is a choice. A single match is returned even if it lacks the
        // component, which lets PickComponent say what is missing. If none of several holds it,
        // the full list stays and the error below reports the ambiguity.
        if (found.Count > 1 && wanted != null)
        {
            var holding = found.FindAll(o => o.GetComponent(wanted) != null);
            if (holding.Count == 1)
                return holding[0];
            if (holding.Count > 1)
                found = holding;
        }
        if (found.Count > 1)
            throw b.Error(node, $"'{ContentBinder.Excerpt(path)}' names {found.Count} objects: {PathOf(found[0])} and {PathOf(found[1])}; write a longer path");
        return found[0];
    }

    /// <summary>
    /// Tries every object below t as the start of the path. It also goes on beneath a match, since
    /// an object of the same name may lie deeper.
    /// </summary>
    static void Search(Transform t, string[] parts, List<SceneObject> found)
    {
        for (int i = 0; i < t.children.Count; i++)
        {
            var child = t.children[i];
            if (child.SceneObject.Name == parts[0])
                Walk(child, parts, 1, found);
            Search(child, parts, found);
        }
    }

    /// <summary>
    /// Parts before index are already matched, with t as the last of them; when index reaches the
    /// length, t is the answer. It follows every child with the right name, so duplicates reach the
    /// caller as several results.
    /// </summary>
    static void Walk(Transform t, string[] parts, int index, List<SceneObject> found)
    {
        if (index == parts.Length)
        {
            if (!found.Contains(t.SceneObject))
                found.Add(t.SceneObject);
            return;
        }
        for (int i = 0; i < t.children.Count; i++)
            if (t.children[i].SceneObject.Name == parts[index])
                Walk(t.children[i], parts, index + 1, found);
    }

    /// <summary>
    /// Climbs to the topmost ancestor. For a prefab built under a parent, the path therefore
    /// includes the objects above the prefab's root.
    /// </summary>
    static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        for (var p = obj.Transform.Parent; p != null; p = p.Parent)
            path = p.SceneObject.Name + "/" + path;
        return path;
    }
}
