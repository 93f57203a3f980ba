using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Runs one level: initializes the level's gameplay objects when the scene root initializes it, and reports
/// ready once all of them are.
/// </summary>
public class GameplayDirector : Behaviour, ISceneObject
{
    readonly List<IGameplayObject> m_GameplayObjects = new(64);

    public GameScene? Scene { get; set; }
    public int Attempt { get; set; } = 1;
    public bool IsGameRunning { get; set; }
    public IReadOnlyList<IGameplayObject> GameplayObjects => m_GameplayObjects;

    /// <summary>The level's controls; Unknown while the level has no input controller.</summary>
    public EControllerType ControllerType => Scene?.InputController?.Type ?? EControllerType.Unknown;

    public bool IsReadyForActivation
    {
        get
        {
            for (int i = 0; i < m_GameplayObjects.Count; i++)
                if (!m_GameplayObjects[i].IsInitialized)
                    return false;
            return true;
        }
    }

    void ISceneObject.Initialize(IScene scene)
    {
        Scene = scene as GameScene;
        Initialize();
    }

    void ISceneObject.Start(IScene scene) { }

    public void Initialize()
    {
        Attempt = 1;
        m_GameplayObjects.Clear();
        SceneObject.GetComponentsInChildren(m_GameplayObjects, includeInactive: true);
        for (int i = 0; i < m_GameplayObjects.Count; i++)
            m_GameplayObjects[i].Initialize(this);
    }

    /// <summary>Holds the game (time scale 0) or lets it run.</summary>
    public void Pause(bool pause) => Host.Time.TimeScale = pause ? 0f : 1f;
}
