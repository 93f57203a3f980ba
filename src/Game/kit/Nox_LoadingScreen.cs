using System.Globalization;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;
using Game.GUI;
using Game.Localization;

namespace Game;

/// <summary>
/// The curtain between the menu and a level. It rises, loads the level in the background with activation held
/// until the screen is covered, initializes the level's root, waits until the level is ready, starts it while
/// still covered (so the first picture is the level's opening banner, not a camera before the player is placed)
/// and clears once the banner is in. A level that fails to load shows its error on the curtain and goes back to
/// the menu; headless, the run ends with status 2. One instance lives across scene loads; a second copy removes
/// itself.
/// </summary>
public class Nox_LoadingScreen : LoadingScreen
{
    /// <summary>Full-screen backing drawn under everything else of the curtain.</summary>
    public Image? background;

    /// <summary>The bars at the top and the bottom of the curtain.</summary>
    public Image? topPanel;
    public Image? downPanel;

    /// <summary>Shows the load's progress as a percentage.</summary>
    public Label? status;

    /// <summary>Shows why a level failed to load, in place of the progress and the extras.</summary>
    public Label? errorText;

    /// <summary>Text id of the heading above a load error ("The level could not be loaded").</summary>
    public int errorTitleID = 1202;

    /// <summary>Alpha units per second the curtain rises and clears by: 1.25 takes 0.8 s each way.</summary>
    public float animationSpeed = 1.25f;

    /// <summary>Further graphics (a title, a tip, a spinner) that rise and clear with the curtain.</summary>
    [Serialized] List<Graphic> m_Extras = new();

    /// <summary>Seconds a load error stays on the curtain before the menu comes back.</summary>
    [Range(0, 30)] public float errorSeconds = 4f;

    // one per host thread, like the other singletons: each test runs its own host on its own thread
    [ThreadStatic] static Nox_LoadingScreen? s_Instance;

    protected SceneLoadOperation? loadingProcess;
    protected string? sceneName;
    protected bool isSceneInitialized;
    protected IScene? loadedScene;

    bool m_IsLevelStarted;
    int m_FramesSinceStart;
    // a failed load: the message shows until this unscaled time, then the menu is loaded and the curtain clears
    float m_ErrorUntil = -1f;
    bool m_ReturningToMenu;
    readonly List<FadingView> m_Views = new(8);
    int m_ShownPercent = -1;
    EngineHost? m_Host;
    readonly List<SceneObject> m_Roots = new(16);

    /// <summary>The loading screen that carries levels in, or null before the first level start.</summary>
    public static Nox_LoadingScreen? instance
    {
        get
        {
            var i = s_Instance;
            // a screen of a host that has gone, or one destroyed with its scene, is no instance
            if (i != null && (i.IsDestroyed || !ReferenceEquals(i.m_Host, EngineHost.Current)))
                s_Instance = i = null;
            return i;
        }
        private set => s_Instance = value;
    }

    /// <summary>A level is being loaded or waited for and the curtain has not cleared yet.</summary>
    public bool IsLoading => loadingProcess != null;

    /// <summary>The last load failed: its error shows on the curtain, then the menu comes back.</summary>
    public bool IsShowingError => m_ErrorUntil >= 0f || m_ReturningToMenu;

    /// <summary>The level being carried in (or last carried in).</summary>
    public string? SceneName => sceneName;

    public SceneLoadOperation? LoadingProcess => loadingProcess;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_Host = Host;
        SetAlpha(0f);
        var existing = instance;
        if (existing != null && existing != this)
        {
            // a menu scene placing its own copy comes back on every visit; the kept one already does the work
            World.Destroy(SceneObject);
            return;
        }
        instance = this;
        World.KeepAlive(SceneObject);
    }

    public override void OnStart()
    {
        base.OnStart();
        // a copy placed in a scene waits out of sight (and out of the pointer's way) until a level is loaded
        if (!IsLoading && instance == this)
            SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (s_Instance == this)
            s_Instance = null;
    }

    /// <summary>
    /// Starts carrying <paramref name="sceneName"/> in behind the curtain. The first call makes the instance from
    /// <paramref name="loadingPrefab"/>. A call while a level is still on its way is ignored, so a second tap on
    /// play cannot start a second load.
    /// </summary>
    public static void LoadScene(string sceneName, SceneObject? loadingPrefab, string? fromScene)
    {
        var screen = instance;
        if (screen == null)
        {
            if (loadingPrefab == null)
            {
                Log.Error($"no loading screen to load '{sceneName}' with");
                return;
            }
            var copy = World.Instantiate(loadingPrefab);
            copy.SetActive(true);
            screen = copy.GetComponentInChildren<Nox_LoadingScreen>(includeInactive: true);
            if (screen == null)
            {
                Log.Error($"{loadingPrefab.Name} holds no loading screen; '{sceneName}' is not loaded");
                World.Destroy(copy);
                return;
            }
            instance = screen;
        }
        if (screen.IsLoading)
        {
            Log.Info($"'{screen.sceneName}' is already loading; '{sceneName}' is not loaded again");
            return;
        }
        screen.Begin(sceneName, fromScene);
    }

    void Begin(string name, string? fromScene)
    {
        Log.Info($"loading screen: loading {name}");
        SceneObject.SetActive(true);
        loadingProcess = Host.Scenes.LoadSceneAsync(name);
        loadingProcess.AllowSceneActivation = false;
        sceneName = name;
        StartSceneName = fromScene;
        isSceneInitialized = false;
        loadedScene = null;
        m_IsLevelStarted = false;
        m_FramesSinceStart = 0;
        m_ErrorUntil = -1f;
        m_ReturningToMenu = false;
        m_ShownPercent = -1;
        if (errorText != null)
            errorText.Text = "";
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var op = loadingProcess;
        if (op == null)
            return;
        // unscaled: a level left paused must not hold the curtain of the next one
        float step = animationSpeed * Host.Time.UnscaledDeltaTime;
        if (m_ErrorUntil >= 0f || m_ReturningToMenu)
        {
            UpdateFailure(step);
            return;
        }
        ShowProgress(op.Progress);
        if (!op.IsDone)
        {
            SetAlpha(Math.Min(1f, GetAlpha() + step));
            if (GetAlpha() >= 1f)
                op.AllowSceneActivation = true;
            return;
        }
        if (op.Error != null)
        {
            Fail(op.Error.Message);
            return;
        }
        if (!isSceneInitialized)
        {
            isSceneInitialized = true;
            loadedScene = FindSceneRoot();
            if (loadedScene == null)
            {
                Fail($"'{sceneName}' has no root object named \"scene\" with a scene root");
                return;
            }
            loadedScene.Initialize();
        }
        if (loadedScene == null || !loadedScene.IsReady)
            return;
        if (!m_IsLevelStarted)
        {
            m_IsLevelStarted = true;
            SetAlpha(1f);
            loadedScene.Start();
            Log.Info($"loading screen: {sceneName} started");
            return;
        }
        // the level's opening view (the respawn banner) comes in under the curtain before it clears
        if (++m_FramesSinceStart < 2 || IsLevelViewFadingIn())
            return;
        SetAlpha(Math.Max(0f, GetAlpha() - step));
        if (GetAlpha() <= 0f)
            Finish();
    }

    void Finish()
    {
        loadingProcess = null;
        m_ErrorUntil = -1f;
        m_ReturningToMenu = false;
        SceneObject.SetActive(false);
    }

    /// <summary>Shows why the level did not come, then takes the player back to the menu (headless: ends the run).</summary>
    void Fail(string message)
    {
        Log.Error($"the level '{sceneName}' did not load: {message}");
        if (Host.Options.Headless)
        {
            // as a broken --scene does: the message is in the log and on standard error
            Host.Quit(2);
        }
        if (status != null)
            status.Text = "";
        if (errorText != null)
        {
            var title = LocalizationManager.Instance.GetText(errorTitleID);
            errorText.Text = title.Length == 0 ? message : title + "\n\n" + message;
        }
        m_ErrorUntil = 0f;
        SetAlpha(1f);
        m_ErrorUntil = Host.Time.UnscaledTime + errorSeconds;
    }

    void UpdateFailure(float step)
    {
        if (m_ErrorUntil >= 0f)
        {
            if (Host.Time.UnscaledTime < m_ErrorUntil)
                return;
            m_ErrorUntil = -1f;
            m_ReturningToMenu = true;
            var menu = string.IsNullOrEmpty(StartSceneName) ? null : StartSceneName;
            if (menu != null && Host.Scenes.Exists(menu))
                Host.Scenes.LoadScene(menu);
            else
                Log.Error($"no menu scene to go back to after '{sceneName}' failed to load");
            return;
        }
        SetAlpha(Math.Max(0f, GetAlpha() - step));
        if (GetAlpha() <= 0f)
            Finish();
    }

    bool IsLevelViewFadingIn()
    {
        var scenes = Host.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            if (scenes[s].Name != sceneName)
                continue;
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                m_Views.Clear();
                roots[i].GetComponentsInChildren(m_Views, includeInactive: false);
                for (int v = 0; v < m_Views.Count; v++)
                    if (m_Views[v].IsOpened && m_Views[v].IsFadingIn)
                        return true;
            }
        }
        return false;
    }

    /// <summary>The root component of the loaded level: its root object named "scene", in any letter case.</summary>
    IScene? FindSceneRoot()
    {
        var scenes = Host.Scenes.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            if (scenes[s].Name != sceneName)
                continue;
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                if (!string.Equals(roots[i].Name, "scene", StringComparison.OrdinalIgnoreCase))
                    continue;
                var root = roots[i].GetComponent<IScene>();
                if (root != null)
                    return root;
            }
        }
        return null;
    }

    void ShowProgress(float progress)
    {
        if (status == null)
            return;
        int percent = (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f);
        // the text changes a handful of times per load: format only then
        if (percent == m_ShownPercent)
            return;
        m_ShownPercent = percent;
        status.Text = string.Format(CultureInfo.CurrentCulture, "{0:P0}", percent / 100f);
    }

    float GetAlpha() => background != null ? background.Alpha : status?.Alpha ?? 0f;

    void SetAlpha(float alpha)
    {
        SetAlpha(background, alpha);
        SetAlpha(topPanel, alpha);
        SetAlpha(downPanel, alpha);
        SetAlpha(status, alpha);
        SetAlpha(errorText, alpha);
        // a failed load shows its message alone: no tip, no spinner, no "Loading"
        float extras = IsShowingError ? 0f : alpha;
        for (int i = 0; i < m_Extras.Count; i++)
            SetAlpha(m_Extras[i], extras);
    }

    static void SetAlpha(Graphic? g, float alpha)
    {
        if (g != null)
            g.Alpha = alpha;
    }
}
