using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// Loads scenes by name from content/Scenes/{name}.yaml (or from factories registered in code) and keeps the
/// loaded scenes. Loading a scene unloads the others; objects kept alive live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    const string KeepAliveName = "KeepAlive";

    readonly EngineHost host;
    readonly List<Scene> loaded = new(4);
    readonly Dictionary<string, Action<Scene>> factories = new(StringComparer.Ordinal);
    readonly List<SceneLoadOperation> operations = new(2);
    Scene active;
    Scene? keepAliveScene;
    string? pendingLoad;

    internal SceneManager(EngineHost host)
    {
        this.host = host;
        active = new Scene("Untitled", null);
        loaded.Add(active);
    }

    public Scene ActiveScene => active;

    /// <summary>A scene is being read or waits to be made active (a loading screen is up).</summary>
    public bool IsLoading => pendingLoad != null || operations.Count > 0;
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>A scene made by code instead of a file (tests, generated levels).</summary>
    public void RegisterFactory(string name, Action<Scene> build) => factories[name] = build;

    public bool Exists(string name) => factories.ContainsKey(name) || SceneFile(name) != null;

    /// <summary>Loads the scene at the end of this frame; the other scenes are unloaded then.</summary>
    public void LoadScene(string name) => pendingLoad = name;

    /// <summary>Loads the scene right now. Used at start-up and by tests.</summary>
    public Scene LoadSceneNow(string name)
    {
        pendingLoad = null;
        return Activate(name, ReadSceneDocument(name), FactoryFor(name));
    }

    /// <summary>Starts reading a scene in the background.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        var factory = FactoryFor(name);
        if (factory != null)
        {
            op.factory = factory;
        }
        else
        {
            var file = SceneFile(name);
            if (file == null)
            {
                op.Error = new ContentException($"Scenes/{name}.yaml", 0, 0, $"there is no scene named '{name}'");
                EngineLog.Error(op.Error.Message);
                op.IsDone = true;
                return op;
            }
            op.file = file;
            op.display = host.Content.Describe(file);
            var display = op.display;
            if (host.Options.SteppedLoads)
                op.readPending = true;
            else
            {
                var read = host.Options.SceneFileReader;
                op.reading = Task.Run(() => read(file, display));
            }
        }
        operations.Add(op);
        return op;
    }

    /// <summary>Moves a root object into the scene that survives every load.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.keepAlive = true;
        keepAliveScene ??= CreateKeepAliveScene();
        if (root.scene == keepAliveScene)
            return;
        root.scene?.roots.RemoveSame(root);
        MoveTree(root, keepAliveScene);
        keepAliveScene.roots.Add(root);
    }

    Scene CreateKeepAliveScene()
    {
        var s = new Scene(KeepAliveName, null);
        loaded.Add(s);
        return s;
    }

    /// <summary>Adds a root object to a scene and runs its hooks.</summary>
    internal void AttachRoot(SceneObject obj, Scene scene)
    {
        MoveTree(obj, scene);
        scene.roots.Add(obj);
        if (obj.keepAlive)
            KeepAlive(obj);
        host.Lifecycle.Attach(obj);
    }

    internal static void MoveTree(SceneObject obj, Scene? scene)
    {
        obj.scene = scene;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
            MoveTree(children[i].SceneObject, scene);
    }

    /// <summary>End of frame: finishes background loads whose activation is allowed, then any immediate load.</summary>
    internal void ProcessPending()
    {
        for (int i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            if (op.readPending)
            {
                // stepped: read on this thread at the end of the frame that asked, activate a frame later at the
                // earliest, so a load takes the same frames on any machine
                op.readPending = false;
                try
                {
                    op.document = host.Options.SceneFileReader(op.file!, op.display!);
                }
                catch (ContentException e)
                {
                    op.Error = e;
                    EngineLog.Error(e.Message);
                    operations.RemoveAt(i--);
                    op.Finish();
                }
                continue;
            }
            if (op.reading != null && !op.reading.IsCompleted)
                continue;
            if (op.reading is { IsFaulted: true })
            {
                op.Error = op.reading.Exception!.InnerException;
                EngineLog.Error(op.Error!.Message);
                operations.RemoveAt(i--);
                op.Finish();
                continue;
            }
            if (!op.AllowSceneActivation)
                continue;
            operations.RemoveAt(i--);
            try
            {
                Activate(op.SceneName, op.document ?? op.reading?.Result, op.factory);
            }
            catch (ContentException e)
            {
                op.Error = e;
                EngineLog.Error(e.Message);
            }
            op.Finish();
        }

        if (pendingLoad != null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            LoadSceneNow(name);
        }
    }

    Action<Scene>? FactoryFor(string name) => factories.TryGetValue(name, out var f) ? f : null;

    string? SceneFile(string name) => host.Content.Resolve("Scenes", name, ".yaml");

    YamlNode? ReadSceneDocument(string name)
    {
        if (factories.ContainsKey(name))
            return null;
        var file = SceneFile(name) ?? throw new ContentException($"Scenes/{name}.yaml", 0, 0, $"there is no scene named '{name}'");
        return host.Options.SceneFileReader(file, host.Content.Describe(file));
    }

    Scene Activate(string name, YamlNode? document, Action<Scene>? factory)
    {
        // build first: a broken file leaves the current scenes as they were
        var file = factory == null ? SceneFile(name) : null;
        var scene = new Scene(name, file);
        List<SceneObject>? built = null;
        if (document != null)
            built = new SceneBuilder(host, host.Content.Describe(file!)).BuildScene(document);

        UnloadAll();
        loaded.Insert(0, scene);
        active = scene;
        host.Time.LevelLoadTime = host.Time.Time;
        if (built != null)
            foreach (var root in built)
                AttachRoot(root, scene);
        factory?.Invoke(scene);
        StartupStages.Mark($"{name} loaded");
        EngineLog.Info($"scene {name} loaded at {host.Time.UnscaledTime.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)} s");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    void UnloadAll()
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            var scene = loaded[i];
            if (scene == keepAliveScene)
                continue;
            var roots = scene.roots.ToArray();
            foreach (var root in roots)
                host.Lifecycle.DestroyNow(root);
            scene.roots.Clear();
            scene.IsLoaded = false;
            loaded.RemoveAt(i);
            host.NotifySceneUnloaded(scene);
        }
        host.Lifecycle.FlushDestroyed();
    }

    /// <summary>All root objects of the loaded scenes, the active scene first.</summary>
    public void GetAllRoots(List<SceneObject> results)
    {
        for (int s = 0; s < loaded.Count; s++)
            results.AddRange(loaded[s].roots);
    }
}
