using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;
using Game.Settings;

namespace Game.GUI;

/// <summary>
/// What both pause menus share: the game holds while one is open; the look sensitivity and the music volume are
/// shown when it opens, the music is heard as its slider moves, and both are kept when it closes; it leads back to
/// the game or out to the main menu.
/// </summary>
public abstract class PauseMenuView : View
{
    /// <summary>The lowest share of the maximum a look slider stores, so the view can never stop turning.</summary>
    public const float MIN_LOOK_SHARE = 0.01f;

    Slider? m_HorizontalLookSensitivity;
    Slider? m_VerticalLookSensitivity;
    Slider? m_MusicVolume;
    Button? m_ButtonExitToMenu;
    Button? m_ButtonResume;
    Vector2 m_MaxLookSensitivity;
    Action<float>? m_OnMusicVolumeValueChanged;
    Action? m_OnButtonResumeClicked;
    Action? m_OnButtonMainMenuClicked;

    public Slider? HorizontalLookSensitivity => m_HorizontalLookSensitivity;
    public Slider? VerticalLookSensitivity => m_VerticalLookSensitivity;
    public Slider? MusicVolume => m_MusicVolume;
    protected Button? ButtonResume => m_ButtonResume;

    protected GameplayDirector? Director => Frontend?.GameplayDirector;
    protected bool IsGamepad => Frontend?.ControllerType == EControllerType.Gamepad;

    /// <summary>The names the view's look sliders carry in its prefab.</summary>
    protected abstract string HorizontalSliderName { get; }
    protected abstract string VerticalSliderName { get; }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        m_HorizontalLookSensitivity = this.GetComponentInChildren<Slider>(HorizontalSliderName, includeInactive: true);
        m_VerticalLookSensitivity = this.GetComponentInChildren<Slider>(VerticalSliderName, includeInactive: true);
        m_MusicVolume = this.GetComponentInChildren<Slider>("MusicVolumeSlider", includeInactive: true);
        m_ButtonResume = this.GetComponentInChildren<Button>("ButtonResume", includeInactive: true);
        m_ButtonExitToMenu = this.GetComponentInChildren<Button>("ButtonMainMenu", includeInactive: true);
        m_MaxLookSensitivity = SettingsManager.Instance.GameSettings.GetSensitivity().Max;

        m_OnMusicVolumeValueChanged ??= OnMusicVolumeValueChanged;
        m_OnButtonResumeClicked ??= OnButtonResumeClicked;
        m_OnButtonMainMenuClicked ??= OnButtonMainMenuClicked;
        m_MusicVolume?.OnValueChanged.AddListener(m_OnMusicVolumeValueChanged);
        m_ButtonResume?.OnClick.AddListener(m_OnButtonResumeClicked);
        m_ButtonExitToMenu?.OnClick.AddListener(m_OnButtonMainMenuClicked);
    }

    protected override void OnDeinitialize()
    {
        base.OnDeinitialize();
        if (m_OnMusicVolumeValueChanged != null)
            m_MusicVolume?.OnValueChanged.RemoveListener(m_OnMusicVolumeValueChanged);
        if (m_OnButtonResumeClicked != null)
            m_ButtonResume?.OnClick.RemoveListener(m_OnButtonResumeClicked);
        if (m_OnButtonMainMenuClicked != null)
            m_ButtonExitToMenu?.OnClick.RemoveListener(m_OnButtonMainMenuClicked);
    }

    protected override void OnOpen()
    {
        base.OnOpen();
        Director?.Pause(true);
    }

    /// <summary>Shows the stored music volume and look sensitivity on the sliders.</summary>
    protected void FillLookAndMusic()
    {
        if (Director != null)
            m_MusicVolume?.SetValueWithoutNotify(Director.MusicVolume);
        var look = StoredLookSensitivity();
        m_HorizontalLookSensitivity?.SetValueWithoutNotify(Share(look.X, m_MaxLookSensitivity.X));
        m_VerticalLookSensitivity?.SetValueWithoutNotify(Share(look.Y, m_MaxLookSensitivity.Y));
    }

    protected override void OnClose()
    {
        base.OnClose();
        var director = Director;
        float horizontal = ClampShare(m_HorizontalLookSensitivity);
        float vertical = ClampShare(m_VerticalLookSensitivity);
        director?.Pause(false);
        if (director != null)
        {
            director.SetLookSensitivity(new Vector2(horizontal * m_MaxLookSensitivity.X, vertical * m_MaxLookSensitivity.Y));
            if (m_MusicVolume != null)
                director.MusicVolume = m_MusicVolume.Value;
            KeepOptions(director);
        }
        (Frontend?.ScreenController as InGameScreen)?.OnPauseMenuClosed();
    }

    /// <summary>Keeps what a view shows beyond the look and the music, as it closes.</summary>
    protected virtual void KeepOptions(GameplayDirector director) { }

    public void OnMusicVolumeValueChanged(float value)
    {
        if (Director != null)
            Director.MusicVolume = value;
    }

    public void OnButtonResumeClicked() => Close();

    public void OnButtonMainMenuClicked() => ExitToMainMenu();

    public void ExitToMainMenu()
    {
        Director?.Pause(false);
        Director?.Scene?.FinishGame(false, immediately: true);
    }

    /// <summary>The sensitivity the player looks with now: the stored one, or the default while none is stored.</summary>
    internal static Vector2 StoredLookSensitivity()
    {
        var look = UserSettings.GetLookSensitivity();
        return look.LengthSquared() < 1e-10f ? SettingsManager.Instance.GameSettings.GetSensitivity().Default : look;
    }

    internal static float Share(float value, float max) => max > 0f ? value / max : 0f;

    /// <summary>A slider's share of the maximum, never below 0.01: a slider at 0 still turns the view a little.</summary>
    internal static float ClampShare(Slider? slider)
    {
        float value = slider?.Value ?? 1f;
        return Math.Clamp(value, MIN_LOOK_SHARE, 1f);
    }
}
