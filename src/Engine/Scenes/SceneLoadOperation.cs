using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// A scene loading in the background. The scene replaces the loaded ones only once
/// <see cref="AllowSceneActivation"/> is set; progress stays at 0.9 while activation is held. With stepped loads
/// (fixed-delta runs, tests) the file is read on the main thread at the end of the frame that asked, so the load
/// takes the same frames on any machine; otherwise it is read on a worker thread.
/// </summary>
public sealed class SceneLoadOperation
{
    internal Task<YamlNode>? reading;
    internal bool readPending;
    internal YamlNode? document;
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
            if (readPending || (reading != null && !reading.IsCompleted))
                return 0.45f;
            return 0.9f;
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
