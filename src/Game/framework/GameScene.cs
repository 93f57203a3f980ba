using System.Collections;
using DuskHouse.Engine;
using Game.Localization;
using Game.Settings;

namespace Game.Gameplay;

/// <summary>
/// The root of a gameplay level, on the root object named "scene". It creates the message bus, initializes the
/// level's scene objects, waits for them to be ready, starts them, and owns the end of the level.
/// </summary>
public class GameScene : BaseBehaviour, IScene
{
    /// <summary>The scene to return to when the level ends; the loading screen supplies it, else a default is chosen.</summary>
    [Serialized] string? m_StartScene;

    readonly List<ISceneObject> m_SceneObjects = new(32);
    Routine? m_StartRoutine;
    // the way back to the menu after a won or failed level: 1 waiting for the second ad, 2 for the exit; stepped by
    // timed calls, so the level's end starts nothing that allocates
    int m_ExitPhase;
    // made with the level, not in the frame that ends it
    readonly Action m_AdvanceExit;

    public string? StartSceneName => m_StartScene;

    /// <summary>The first input controller on an active object below the root, found when the level initializes.</summary>
    public InputController? InputController { get; set; }

    /// <summary>The level's front end (the last one found, if a level has several).</summary>
    public Game.GUI.Frontend? Frontend { get; set; }
    public IReadOnlyList<ISceneObject> SceneObjects => m_SceneObjects;

    public bool IsReady => GetIsReady();

    public GameScene() => m_AdvanceExit = AdvanceExit;

    public override void OnStart()
    {
        base.OnStart();
        // a level always starts running, however the last scene was left (a pause menu holds time at 0)
        Host.Time.TimeScale = 1f;
        Messages.Initialize();
        // carried in by the loading screen: it calls Initialize and Start, and knows the menu to return to
        var loadingScreen = World.FindObjectOfType<Nox_LoadingScreen>();
        if (loadingScreen != null)
        {
            m_StartScene = loadingScreen.StartSceneName;
            return;
        }
        // opened directly (no loading screen): the director falls back to the level's own difficulty, and no
        // menu has loaded a language yet
        UserSettings.SetDifficulty(EDifficulty.DEBUG);
        if (LocalizationManager.Instance.CurrentLanguage == null)
            LocalizationManager.Instance.LoadSystemLanguage();
        m_StartRoutine = StartRoutine(StartScene_Coroutine());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Messages.Deinitialize();
    }

    public void Initialize() => Initialize_Internal();

    public void Start() => StartScene_Internal();

    /// <summary>Ends the level: at once to the start scene, or through the finished or failed view and 6 s later.</summary>
    public void FinishGame(bool isSuccess, bool immediately)
    {
        Log.Info("ads");
        remoteAds.instance?.showInter();
        if (immediately)
        {
            ExitToMainMenu();
            return;
        }
        if (isSuccess)
            Frontend?.Show<Game.GUI.GameFinishedView>();
        else
            Frontend?.Show<Game.GUI.GameFailedView>();
        // the round's end on the bus, so a trace (and a scripted run's test) shows how it ended
        Messages.Send(isSuccess ? MessageID.Game.Finished : MessageID.Game.Failed, this, null);
        CancelCalls(m_AdvanceExit);
        m_ExitPhase = 1;
        CallAfter(2f, m_AdvanceExit);
    }

    public void ExitToMainMenu()
    {
        if (string.IsNullOrEmpty(m_StartScene))
            m_StartScene = DefaultStartScene();
        Host.Scenes.LoadScene(m_StartScene);
    }

    /// <summary>The menu to return to when no loading screen named one.</summary>
    protected virtual string DefaultStartScene() =>
        Frontend?.ControllerType == EControllerType.Gamepad ? "ZiveduveStartScene" : "StartScreen";

    IEnumerator StartScene_Coroutine()
    {
        Initialize_Internal();
        yield return null;
        while (!GetIsReady())
            yield return null;
        StartScene_Internal();
    }

    void AdvanceExit()
    {
        if (m_ExitPhase == 1)
        {
            m_ExitPhase = 2;
            CallAfter(4f, m_AdvanceExit);
            // a second chance for an ad: shown only if the network has a new one ready by now
            remoteAds.instance?.showInter();
            return;
        }
        m_ExitPhase = 0;
        ExitToMainMenu();
    }

    protected virtual void Initialize_Internal()
    {
        // compiled while the loading screen covers the view, not in the frame of a first alert or death
        CodeWarmup.PrepareLevelCode(typeof(GameScene).Assembly);
        InputController = SceneObject.GetComponentInChildren<InputController>();
        InputController?.Initialize();

        m_SceneObjects.Clear();
        SceneObject.GetComponentsInChildren(m_SceneObjects, includeInactive: true);
        for (int i = 0; i < m_SceneObjects.Count; i++)
        {
            m_SceneObjects[i].Initialize(this);
            if (m_SceneObjects[i] is Game.GUI.Frontend frontend)
                Frontend = frontend;
        }
    }

    bool GetIsReady()
    {
        for (int i = 0; i < m_SceneObjects.Count; i++)
            if (!m_SceneObjects[i].IsReadyForActivation)
                return false;
        return true;
    }

    void StartScene_Internal()
    {
        for (int i = 0; i < m_SceneObjects.Count; i++)
            m_SceneObjects[i].Start(this);
    }
}
