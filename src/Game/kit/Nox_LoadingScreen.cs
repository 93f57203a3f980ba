using System.Globalization;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;
using Game.GUI;

namespace Game;

/// <summary>
/// The curtain between the menu and a level. It rises, loads the level in the background with activation held
/// until the screen is covered, initializes the level's root, waits until the level is ready, clears and starts
/// it. One instance lives across scene loads; a second copy removes itself.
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

    /// <summary>Alpha units per second the curtain rises and clears by: 1.25 takes 0.8 s each way.</summary>
    public float animationSpeed = 1.25f;

    /// <summary>Further graphics (a title, a tip, a spinner) that rise and clear with the curtain.</summary>
    [Serialized] List<Graphic> m_Extras = new();

    // one per host thread, like the other singletons: each test runs its own host on its own thread
    [ThreadStatic] static Nox_LoadingScreen? s_Instance;

    protected SceneLoadOperation? loadingProcess;
    protected string? sceneName;
    protected bool isSceneInitialized;
    protected IScene? loadedScene;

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

    /// <summary>A level is being loaded or waited for and has not been started yet.</summary>
    public bool IsLoading => loadingProcess != null;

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
        m_ShownPercent = -1;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var op = loadingProcess;
        if (op == null)
            return;
        ShowProgress(op.Progress);
        // unscaled: a level left paused must not hold the curtain of the next one
        float step = animationSpeed * Host.Time.UnscaledDeltaTime;
        if (!op.IsDone)
        {
            SetAlpha(Math.Min(1f, GetAlpha() + step));
            if (GetAlpha() >= 1f)
                op.AllowSceneActivation = true;
            return;
        }
        if (!isSceneInitialized)
        {
            isSceneInitialized = true;
            loadedScene = FindSceneRoot();
            loadedScene?.Initialize();
        }
        if (loadedScene != null && loadedScene.IsReady)
        {
            SetAlpha(Math.Max(0f, GetAlpha() - step));
            if (GetAlpha() <= 0f)
            {
                var level = loadedScene;
                loadingProcess = null;
                SceneObject.SetActive(false);
                level.Start();
                Log.Info($"loading screen: {sceneName} started");
            }
        }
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
        Log.Error($"'{sceneName}' has no root object named \"scene\" with a scene root; the loading screen stays up");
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

    float GetAlpha() => status != null ? status.Alpha : background?.Alpha ?? 0f;

    void SetAlpha(float alpha)
    {
        SetAlpha(background, alpha);
        SetAlpha(topPanel, alpha);
        SetAlpha(downPanel, alpha);
        SetAlpha(status, alpha);
        for (int i = 0; i < m_Extras.Count; i++)
            SetAlpha(m_Extras[i], alpha);
    }

    static void SetAlpha(Graphic? g, float alpha)
    {
        if (g != null)
            g.Alpha = alpha;
    }
}
