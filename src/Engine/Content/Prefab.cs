using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// A reusable object tree read from a file under content/Prefabs. Its <see cref="Template"/> is a detached copy
/// that never runs; instantiating it builds a fresh tree from the file's description.
/// </summary>
public sealed class Prefab : IAsset
{
    SceneObject? template;

    internal Prefab(string path, string file, YamlMappingNode root)
    {
        Path = path;
        File = file;
        Root = root;
    }

    /// <summary>The prefab's name as content refers to it ("Prefabs/Lamp").</summary>
    public string Path { get; }
    public string File { get; }
    internal YamlMappingNode Root { get; }

    /// <summary>A built, detached tree: the object that fields referring to the prefab hold.</summary>
    public SceneObject Template
    {
        get
        {
            if (template == null)
            {
                var host = EngineHost.Require;
                template = new SceneBuilder(host, File).BuildPrefabTree(this, parent: null);
                template.prefab = this;
            }
            return template;
        }
    }

    /// <summary>Builds a live instance in the active scene, under <paramref name="parent"/> when given.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var host = EngineHost.Require;
        var obj = new SceneBuilder(host, File).BuildPrefabTree(this, parent);
        if (parent == null)
            host.Scenes.AttachRoot(obj, host.Scenes.ActiveScene);
        else
            host.Lifecycle.Attach(obj);
        return obj;
    }
}
