using DuskHouse.Engine;
using Game.Gameplay;
using Game.Settings;

namespace Game.GUI;

/// <summary>
/// Runs the start menu: fades the menu music in (and out once a level is chosen), takes the player through the
/// mode and the game options, asks for a rating when it is due, opens the publisher's pages and carries the
/// chosen level in through the loading screen. The menu's buttons call its operations.
/// </summary>
public class StartScreen : BaseBehaviour, IScreenController, IContentChecked
{
    /// <summary>The template holding the loading screen; made once, on the first level start.</summary>
    [Serialized, Required] SceneObject? m_LoadingPrefab;

    /// <summary>Played by every menu button.</summary>
    [Serialized] AudioClip? m_ClickSound;

    bool m_FadeOutMusic;
    bool m_FadeInMusic;
    bool m_IsInitialized;
    bool m_IsStartingGame;
    AudioClip? m_DefaultClip;
    AudioSource? m_Audio;
    Frontend? m_Frontend;
    Nox_UIFade? m_BlackGUI;

    // the pages the menu's operations open: without one, its button would do nothing, silently
    static readonly (Type view, string opens)[] s_Pages =
    [
        (typeof(MainMenuView), "the main page"),
        (typeof(GameOptionsView), "Normal and Dark"),
        (typeof(HintsView), "How to play"),
        (typeof(RateUsView), "the rating dialog"),
    ];

    void IContentChecked.CheckContent(ContentCheck check)
    {
        var frontend = GetComponentInParent<Frontend>(includeInactive: true)
            ?? throw check.Fail($"{Name} sits under a Frontend, whose pages it opens");
        var views = new List<View>(8);
        frontend.SceneObject.GetComponentsInChildren(views, includeInactive: true);
        foreach (var (view, opens) in s_Pages)
            if (!views.Exists(v => view.IsInstanceOfType(v)))
                throw check.Fail($"the menu under '{frontend.Name}' has no {view.Name}: {opens} would open nothing");
    }

    public bool IsInitialized => m_IsInitialized;

    /// <summary>The music has been told to fade away (a level was chosen).</summary>
    public bool IsMusicFadingOut => m_FadeOutMusic;

    /// <summary>The menu music as the scene set it.</summary>
    public AudioClip? DefaultClip => m_DefaultClip;
    public Frontend? Frontend => m_Frontend;

    /// <summary>A level has been chosen and is on its way; the menu takes no second choice.</summary>
    public bool IsStartingGame => m_IsStartingGame;

    public void Initialize(Frontend frontend)
    {
        m_Frontend = frontend;
        m_Audio = GetComponent<AudioSource>();
        m_BlackGUI = SceneObject.GetComponentInChildren<Nox_UIFade>(includeInactive: true);
        m_DefaultClip = m_Audio?.Clip;
        m_FadeOutMusic = false;
        m_FadeInMusic = true;
        m_IsStartingGame = false;

        // each visit starts both modes from their default difficulty
        UserSettings.ResetDifficulties();

        m_Audio?.Play();
        m_IsInitialized = true;

        CheckRateUs();
    }

    public void Deinitialize() { }

    void CheckRateUs()
    {
        switch (UserSettings.GetRateUsState())
        {
            case UserSettings.ERateUsState.NotSet:
                // the first visit only arms the dialog
                UserSettings.SetRateUsAttemptsLimit(SettingsManager.Instance.GameSettings.RateUs.DisplayAfter);
                break;
            case UserSettings.ERateUsState.Set:
            case UserSettings.ERateUsState.Postponed:
                if (UserSettings.GetAttempts() >= UserSettings.GetRateUsAttemptsLimit())
                    m_Frontend?.Push<RateUsView>();
                break;
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_IsInitialized || m_Audio == null)
            return;
        // unscaled: the menu may be reached from a paused level
        float dt = Host.Time.UnscaledDeltaTime;
        m_Audio.Volume = m_FadeInMusic ? Math.Min(1f, m_Audio.Volume + dt) : Math.Max(0f, m_Audio.Volume - dt);
    }

    // ---- operations bound to the menu's buttons ----

    public void PlayClickSound()
    {
        if (m_ClickSound != null && m_Audio != null)
            m_Audio.PlayOneShot(m_ClickSound);
    }

    public void StartNormalMode()
    {
        UserSettings.GameMode = EGameMode.Normal;
        OpenGameOptions();
    }

    public void StartDarkMode()
    {
        UserSettings.GameMode = EGameMode.Dark;
        OpenGameOptions();
    }

    public void OpenGameOptions() => m_Frontend?.Push<GameOptionsView>();

    public void OpenHint() => m_Frontend?.Push<HintsView>();

    public void Back() => m_Frontend?.Pop();

    /// <summary>Leaves for the level of that name: the music and the menu fade out, the loading screen takes over.</summary>
    public void StartGame(string levelToPlay)
    {
        // a second tap while the curtain rises would start a second load of the level
        if (m_IsStartingGame || Nox_LoadingScreen.instance is { IsLoading: true })
            return;
        if (string.IsNullOrEmpty(levelToPlay))
        {
            Log.Error($"{Name}: no level named to start");
            return;
        }
        m_IsStartingGame = true;
        m_FadeInMusic = false;
        m_FadeOutMusic = true;
        if (m_BlackGUI != null)
        {
            m_BlackGUI.TextOut = false;
            m_BlackGUI.TextIn = true;
        }
        Nox_LoadingScreen.LoadScene(levelToPlay, m_LoadingPrefab, Host.Scenes.ActiveScene.Name);
    }

    public void RedirectToMoreGames() => OpenLink(Links.MoreGames);

    public void RedirectToGooglePlus() => OpenLink(Links.Community);

    public void RedirectToFacebook() => OpenLink(Links.Social);

    public void RedirectToYouTube() => OpenLink(Links.Video);

    static LinksSettings Links => SettingsManager.Instance.GameSettings.Links ?? new LinksSettings();

    static void OpenLink(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("the links settings name no address for this button");
            return;
        }
        Application.OpenUrl(url);
    }
}
