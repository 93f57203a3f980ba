using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// A scene loading in the background. The file is read off the main thread; the scene replaces the loaded
/// ones only once <see cref="AllowSceneActivation"/> is set. Progress stays at 0.9 while activation is held.
/// </summary>
public sealed class SceneLoadOperation
{
    internal Task<YamlNode>? reading;
    internal Action<Scene>? factory;
    internal string? file;
    internal string? display;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    /// <summary>An error met while reading or building the scene, reported through the log as well.</summary>
    public Exception? Error { get; internal set; }

    public float Progress
    {
        get
        {
            if (IsDone)
                return 1f;
            if (reading == null || reading.IsCompleted)
                return 0.9f;
            return 0.45f;
        }
    }

    /// <summary>Raised once the scene is active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
