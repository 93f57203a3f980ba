using System.Collections;
using DuskHouse.Engine;
using DuskHouse.Engine.Net;
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game;

/// <summary>
/// The loader scene's worker: checks that the network is reachable, reads the ad configuration document, hands
/// it to <see cref="remoteAds"/>, switches the ad networks on and asks for the banner four seconds later. Both
/// addresses are empty by default: the game then runs offline and never touches the network. Requests run beside
/// the frame and give up after a few seconds; only https addresses are reached.
/// </summary>
public class DataLoader : BaseBehaviour
{
    /// <summary>An always-available https address that tells whether the network is reachable; empty: offline.</summary>
    public string probeAddress = "";
    /// <summary>The https address of the ad configuration document; empty: no ads.</summary>
    public string OriginalJsonSite = "";
    /// <summary>Shows the configuration's version, when there is one.</summary>
    public Label? version;
    /// <summary>The scene that follows the loader.</summary>
    public string SceneToLoad = "StartScreen";
    /// <summary>The ad networks' objects, switched on once the configuration has loaded.</summary>
    public SceneObject? iron;
    public SceneObject? applovin;
    public SceneObject? unity;
    /// <summary>Shown once loading has ended, well or not.</summary>
    public SceneObject? loading;
    /// <summary>Shown while loading.</summary>
    public SceneObject? loading1;
    /// <summary>Seconds the loader waits after loading ends before it moves on by itself; below 0 it waits for its controls.</summary>
    public float continueAfter = 0f;
    /// <summary>Seconds the probe and the download may take each.</summary>
    public float timeout = 4f;

    public const string VERSION_KEY = "version";
    /// <summary>The probe reads one block of this many characters of the answer.</summary>
    public const int PROBE_BLOCK = 80;

    /// <summary>The text of the last document read; never written to the log.</summary>
    [NotSerialized] public string JsonDataString = "";
    /// <summary>Cleared when the network is unreachable or there is nothing to download.</summary>
    [NotSerialized] public bool checkInternet = true;

    public ELoaderState State { get; private set; } = ELoaderState.Probing;

    Routine? m_Routine;
    Routine? m_Continue;

    public override void OnStart()
    {
        base.OnStart();
        SetShown(ended: false);
        string stored = Host.Preferences?.GetString(VERSION_KEY, "") ?? "";
        if (version != null && stored.Length > 0)
            version.Text = stored;
        m_Routine = StartRoutine(Startup_Coroutine());
    }

    /// <summary>
    /// The probe's answer as the loader reads it: one 80-character block of the body (unfilled places NUL) for a
    /// status from 200 to 298, so it is never empty then; empty for any other status or failure.
    /// </summary>
    public static string GetHtmlFromUri(WebRequest probe)
    {
        if (probe.Result != WebRequestResult.Answered || probe.StatusCode < 200 || probe.StatusCode > 298)
            return "";
        var block = new char[PROBE_BLOCK];
        var body = probe.Text;
        body.CopyTo(0, block, 0, Math.Min(body.Length, PROBE_BLOCK));
        return new string(block);
    }

    public void LaunchGame() => Loadscene();

    public void Loadscene()
    {
        if (!string.IsNullOrEmpty(SceneToLoad))
            Host.Scenes.LoadScene(SceneToLoad);
    }

    /// <summary>Waits two seconds, then loads the next scene.</summary>
    public void loadingScene()
    {
        StopRoutine(m_Continue);
        m_Continue = StartRoutine(LoadAfter(2f));
    }

    public void QuitGame()
    {
        Log.Info("Quit Game");
        Application.Quit();
    }

    IEnumerator Startup_Coroutine()
    {
        var options = WebRequestOptions.Default.With(TimeSpan.FromSeconds(Math.Clamp(timeout, 0.5f, 10f)));
        string online = "";
        if (!string.IsNullOrWhiteSpace(probeAddress))
        {
            var probe = WebRequest.Get(probeAddress, options.With(maxBytes: PROBE_BLOCK, keepFirstBytes: true));
            while (!probe.IsDone)
                yield return null;
            online = GetHtmlFromUri(probe);
        }
        if (online.Length == 0)
        {
            Log.Info("no internet ");
            checkInternet = false;
            EndLoading(ELoaderState.Offline);
            yield break;
        }
        yield return Load_Coroutine(options);
    }

    IEnumerator Load_Coroutine(WebRequestOptions options)
    {
        State = ELoaderState.Downloading;
        if (string.IsNullOrWhiteSpace(OriginalJsonSite))
        {
            Log.Info(" ads empty");
            checkInternet = false;
            EndLoading(ELoaderState.Offline);
            yield break;
        }
        var request = WebRequest.Get(OriginalJsonSite, options);
        while (!request.IsDone)
            yield return null;
        Log.Info("ad configuration " + WebRequest.Describe(OriginalJsonSite) + ": " + request.Outcome);

        // a failed download or a text that is no configuration leaves the game without ads, as offline
        var config = request.Succeeded ? RemoteConfiguration.Parse(request.Text) : null;
        if (config == null)
        {
            if (request.Succeeded)
                Log.Info("ad configuration: not a configuration document, ads stay off");
            checkInternet = false;
            EndLoading(ELoaderState.Offline);
            yield break;
        }
        JsonDataString = request.Text;
        if (config.Version != null)
        {
            Host.Preferences?.SetString(VERSION_KEY, config.Version);
            if (version != null)
                version.Text = config.Version;
        }
        var ads = remoteAds.instance;
        ads?.Configure(config);
        iron?.SetActive(true);
        applovin?.SetActive(true);
        unity?.SetActive(true);
        ads?.Mediation?.Initialize();
        EndLoading(ELoaderState.Configured);
        ads?.ShowBannerAfter(4f);
    }

    void EndLoading(ELoaderState state)
    {
        State = state;
        SetShown(ended: true);
        if (continueAfter >= 0f)
        {
            StopRoutine(m_Continue);
            m_Continue = StartRoutine(LoadAfter(continueAfter));
        }
    }

    IEnumerator LoadAfter(float seconds)
    {
        if (seconds > 0f)
            yield return new WaitUnscaledSeconds(seconds);
        Loadscene();
    }

    void SetShown(bool ended)
    {
        loading?.SetActive(ended);
        loading1?.SetActive(!ended);
    }
}
