namespace DuskHouse.Engine;

/// <summary>
/// Loads named assets: from providers registered in code (synthesized sounds, generated textures), from YAML and
/// text files under content/Resources, and prefabs under content/Prefabs. Paths have no extension and cannot
/// leave their folder. Loaded assets are cached.
/// </summary>
public sealed class ResourceStore
{
    readonly EngineHost host;
    readonly Dictionary<(Type, string), object?> cache = new();
    readonly Dictionary<Type, List<Func<string, object?>>> providers = new();
    readonly Dictionary<string, Prefab> prefabs = new(StringComparer.Ordinal);

    // the prefabs whose trees are being built, outermost first, to catch a prefab that contains itself
    internal readonly List<Prefab> prefabsBuilding = new(4);

    internal ResourceStore(EngineHost host) => this.host = host;

    /// <summary>
    /// Lets code supply assets of a type by name. Several providers of one type are asked in the order they were
    /// registered until one answers; when none does, the name falls through to files.
    /// </summary>
    public void RegisterProvider<T>(Func<string, T?> provider) where T : class
    {
        if (!providers.TryGetValue(typeof(T), out var list))
            providers[typeof(T)] = list = new List<Func<string, object?>>(2);
        list.Add(provider);
    }

    public T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    public object? Load(Type type, string path)
    {
        path = path.Trim().Replace('\\', '/');
        if (type == typeof(Prefab) || type == typeof(SceneObject))
        {
            var prefab = LoadPrefab(path);
            return type == typeof(Prefab) ? prefab : prefab?.Template;
        }
        if (cache.TryGetValue((type, path), out var cached))
            return cached;
        object? asset = null;
        for (var t = type; t != null && asset == null; t = t.BaseType)
            if (providers.TryGetValue(t, out var list))
                for (int i = 0; i < list.Count && asset == null; i++)
                    asset = list[i](path);
        asset ??= LoadFile(type, path);
        if (asset != null)
            cache[(type, path)] = asset;
        return asset;
    }

    /// <summary>The text of content/Resources/{path}.txt (or .json, .yaml, .csv), or null.</summary>
    public string? LoadText(string path)
    {
        var file = host.Content.Resolve("Resources", path, ".txt", ".json", ".yaml", ".csv", ".md");
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>The full path of a resource file, or null when absent or outside content/Resources.</summary>
    public string? ResolveFile(string path, params string[] extensions) => host.Content.Resolve("Resources", path, extensions);

    public Prefab? LoadPrefab(string path)
    {
        path = path.Trim().Replace('\\', '/');
        if (path.StartsWith("Prefabs/", StringComparison.Ordinal))
            path = path["Prefabs/".Length..];
        if (prefabs.TryGetValue(path, out var known))
            return known;
        var file = host.Content.Resolve("Prefabs", path, ".yaml");
        if (file == null)
            return null;
        var display = host.Content.Describe(file);
        var root = SceneBuilder.ReadFile(file, display);
        if (root is not YamlDotNet.RepresentationModel.YamlMappingNode { Children.Count: > 0 } map)
            throw new ContentException(display, Math.Max(1, (int)root.Start.Line), Math.Max(1, (int)root.Start.Column), "a prefab file describes one object");
        var prefab = new Prefab("Prefabs/" + path, display, map);
        prefabs[path] = prefab;
        return prefab;
    }

    object? LoadFile(Type type, string path)
    {
        if (type == typeof(TextAsset))
        {
            var text = LoadText(path);
            return text == null ? null : new TextAsset(path, text);
        }
        var file = host.Content.Resolve("Resources", path, ".yaml");
        if (file == null)
            return null;
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            return null;
        var display = host.Content.Describe(file);
        var root = SceneBuilder.ReadFile(file, display);
        var asset = Activator.CreateInstance(type)!;
        if (root is YamlDotNet.RepresentationModel.YamlMappingNode map)
        {
            var binder = new ContentBinder(display, null, this);
            binder.Bind(asset, map);
            binder.Check(asset, map, map);
        }
        else if (!ContentBinder.IsNull(root))
            throw new ContentException(display, (int)root.Start.Line, (int)root.Start.Column, $"a {type.Name} file is a mapping of fields");
        if (asset is INamedAsset named)
            named.AssetName = path;
        return asset;
    }

    /// <summary>Forgets cached assets (tests, and content reloaded from disk).</summary>
    public void Clear()
    {
        cache.Clear();
        prefabs.Clear();
    }
}

/// <summary>An asset that wants to know the path it was loaded from.</summary>
public interface INamedAsset : IAsset
{
    string AssetName { get; set; }
}
