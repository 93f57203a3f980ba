using DuskHouse.Engine;
using DuskHouse.Engine.UI;

namespace Game.GUI;

/// <summary>
/// A page of the start menu. Only the top page of the stack takes input and shows; a page covered by another
/// fades away and comes back when it is on top again. Opening a page focuses its first control, so a gamepad
/// or the keys can drive it at once, and the cancel button goes back.
/// </summary>
public class MenuView : View
{
    /// <summary>The control focused when the page comes on top.</summary>
    [Serialized] protected Selectable? m_FirstSelected;

    /// <summary>Opacity per second the page fades in and out by when it comes on top or is covered.</summary>
    [Serialized] protected float m_FadeSpeed = 5f;

    /// <summary>Name of the input button that backs out of the page.</summary>
    [Serialized] protected string m_CancelButton = "Cancel";

    CanvasGroup? m_Group;
    bool m_WasOnTop;

    /// <summary>The menu's screen controller, through which pages start games and change pages.</summary>
    protected StartScreen? Screen => Frontend?.ScreenController as StartScreen;

    public bool IsOnTop => Frontend != null && Frontend.OpenedViews.Count > 0 && ReferenceEquals(Frontend.OpenedViews[0], this);

    protected override void OnInitialize()
    {
        base.OnInitialize();
        m_Group = GetComponent<CanvasGroup>();
    }

    protected override void OnOpened()
    {
        base.OnOpened();
        m_WasOnTop = false;
        if (m_Group != null)
            m_Group.Alpha = 0f;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        bool top = IsOnTop;
        if (m_Group != null)
        {
            m_Group.Interactable = top;
            m_Group.BlocksRaycasts = top;
            float step = m_FadeSpeed * Host.Time.UnscaledDeltaTime;
            m_Group.Alpha = top ? Math.Min(1f, m_Group.Alpha + step) : Math.Max(0f, m_Group.Alpha - step);
        }
        if (top && !m_WasOnTop)
            m_FirstSelected?.Select();
        bool cancel = top && m_WasOnTop && Host.GetSystem<VirtualInput>().GetButtonDown(m_CancelButton);
        m_WasOnTop = top;
        if (cancel && CanGoBack())
            OnBack();
    }

    // ---- the start screen's operations, for the page's buttons (a page file can name only its own objects) ----

    public void PlayClickSound() => Screen?.PlayClickSound();
    public void StartNormalMode() => Screen?.StartNormalMode();
    public void StartDarkMode() => Screen?.StartDarkMode();
    public void OpenGameOptions() => Screen?.OpenGameOptions();
    public void OpenHint() => Screen?.OpenHint();
    public void Back() => Screen?.Back();
    public void StartGame(string levelToPlay) => Screen?.StartGame(levelToPlay);
    public void RedirectToMoreGames() => Screen?.RedirectToMoreGames();
    public void RedirectToGooglePlus() => Screen?.RedirectToGooglePlus();
    public void RedirectToFacebook() => Screen?.RedirectToFacebook();
    public void RedirectToYouTube() => Screen?.RedirectToYouTube();
    public void ExitGame() => Frontend?.ExitGame();

    /// <summary>Whether the cancel button may back out now (an open list takes it first).</summary>
    protected virtual bool CanGoBack() => true;

    /// <summary>What the cancel button does: back to the page below.</summary>
    protected virtual void OnBack() => Screen?.Back();
}
