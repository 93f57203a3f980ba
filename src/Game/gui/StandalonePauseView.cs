using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;
using Game.Settings;

namespace Game.GUI;

/// <summary>
/// The pause menu of the desktop: the game holds and the cursor is free while it is open. Besides the look
/// sensitivity and the music it tunes the gamepad's look boost, and can reset every option to its default.
/// </summary>
public class StandalonePauseView : View
{
    /// <summary>Real seconds after opening in which input is ignored, so the key that opened the menu cannot close it.</summary>
    public const float INPUT_LOCK_TIME = 0.1f;

    Slider? m_HorizontalLookSensitivity;
    Slider? m_VerticalLookSensitivity;
    Slider? m_MusicVolume;
    Slider? m_SensitivityBoost;
    Slider? m_SensitivityBoostAfter;
    Button? m_ButtonExitToMenu;
    Button? m_ButtonResume;
    Button? m_ButtonResetToDefault;
    Vector2 m_MaxLookSensitivity;
    PlayerSettings? m_PlayerSettings;
    float m_InputLockTime;
    Action<float>? m_OnMusicVolumeValueChanged;
    Action? m_OnButtonResumeClicked;
    Action? m_OnButtonMainMenuClicked;
    Action? m_OnButtonResetToDefaultClicked;

    public Slider? HorizontalLookSensitivity => m_HorizontalLookSensitivity;
    public Slider? VerticalLookSensitivity => m_VerticalLookSensitivity;
    public Slider? MusicVolume => m_MusicVolume;
    public Slider? SensitivityBoost => m_SensitivityBoost;
    public Slider? SensitivityBoostAfter => m_SensitivityBoostAfter;
    public float InputLockTime => m_InputLockTime;

    GameplayDirector? Director => Frontend?.GameplayDirector;
    bool IsGamepad => Frontend?.ControllerType == EControllerType.Gamepad;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        m_HorizontalLookSensitivity = this.GetComponentInChildren<Slider>("HorizontalLookSensitivity", includeInactive: true);
        m_VerticalLookSensitivity = this.GetComponentInChildren<Slider>("VerticalLookSensitivity", includeInactive: true);
        m_SensitivityBoost = this.GetComponentInChildren<Slider>("SensitivityBoost", includeInactive: true);
        m_SensitivityBoostAfter = this.GetComponentInChildren<Slider>("SensitivityBoostAfter", includeInactive: true);
        m_MusicVolume = this.GetComponentInChildren<Slider>("MusicVolumeSlider", includeInactive: true);
        m_ButtonResume = this.GetComponentInChildren<Button>("ButtonResume", includeInactive: true);
        m_ButtonExitToMenu = this.GetComponentInChildren<Button>("ButtonMainMenu", includeInactive: true);
        m_ButtonResetToDefault = this.GetComponentInChildren<Button>("ButtonResetToDefault", includeInactive: true);
        m_MaxLookSensitivity = SettingsManager.Instance.GameSettings.GetSensitivity().Max;

        m_OnMusicVolumeValueChanged ??= OnMusicVolumeValueChanged;
        m_OnButtonResumeClicked ??= OnButtonResumeClicked;
        m_OnButtonMainMenuClicked ??= OnButtonMainMenuClicked;
        m_OnButtonResetToDefaultClicked ??= OnButtonResetToDefaultClicked;
        m_MusicVolume?.OnValueChanged.AddListener(m_OnMusicVolumeValueChanged);
        m_ButtonResume?.OnClick.AddListener(m_OnButtonResumeClicked);
        m_ButtonExitToMenu?.OnClick.AddListener(m_OnButtonMainMenuClicked);
        m_ButtonResetToDefault?.OnClick.AddListener(m_OnButtonResetToDefaultClicked);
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
        if (m_OnButtonResetToDefaultClicked != null)
            m_ButtonResetToDefault?.OnClick.RemoveListener(m_OnButtonResetToDefaultClicked);
    }

    protected override void OnOpen()
    {
        base.OnOpen();
        m_PlayerSettings = SettingsManager.Instance.GameSettings.Player;
        Director?.Pause(true);
        // the boost only exists for a gamepad level's look assistant; elsewhere its sliders would change nothing
        m_SensitivityBoost?.SceneObject.SetActive(IsGamepad);
        m_SensitivityBoostAfter?.SceneObject.SetActive(IsGamepad);
        FillControls();
        m_InputLockTime = INPUT_LOCK_TIME;
        InputUtils.UnlockCorsor();
        // the arrows and a gamepad drive the menu through the focus, which starts on Resume
        m_ButtonResume?.Select();
    }

    void FillControls()
    {
        if (Director != null)
            m_MusicVolume?.SetValueWithoutNotify(Director.MusicVolume);
        var look = PauseView.StoredLookSensitivity();
        m_HorizontalLookSensitivity?.SetValueWithoutNotify(PauseView.Share(look.X, m_MaxLookSensitivity.X));
        m_VerticalLookSensitivity?.SetValueWithoutNotify(PauseView.Share(look.Y, m_MaxLookSensitivity.Y));
        var gamepad = (m_PlayerSettings ?? SettingsManager.Instance.GameSettings.Player).GamepadSettings;
        if (IsUsable(m_SensitivityBoost))
        {
            var range = gamepad.HorizontalLookAssistant.SpeedBoostRange;
            m_SensitivityBoost!.Min = range.Min;
            m_SensitivityBoost.Max = range.Max;
            float stored = UserSettings.GetSensitivityBoost().X;
            m_SensitivityBoost.SetValueWithoutNotify(stored < 0f ? gamepad.HorizontalLookAssistant.DefaultSpeedBoost : stored);
        }
        if (IsUsable(m_SensitivityBoostAfter))
        {
            var range = gamepad.HorizontalLookAssistant.SpeedBoostAfterRange;
            m_SensitivityBoostAfter!.Min = range.Min;
            m_SensitivityBoostAfter.Max = range.Max;
            float stored = UserSettings.GetSensitivityBoostAfter().X;
            m_SensitivityBoostAfter.SetValueWithoutNotify(stored < 0f ? gamepad.HorizontalLookAssistant.DefaultSpeedBoostAfter : stored);
        }
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        InputUtils.UnlockCorsor();
        if (m_InputLockTime > 0f)
        {
            m_InputLockTime = Math.Max(0f, m_InputLockTime - Host.Time.UnscaledDeltaTime);
            return;
        }
        if (Host.GetSystem<VirtualInput>().GetButtonDown("Cancel"))
            Close();
    }

    protected override void OnClose()
    {
        base.OnClose();
        var director = Director;
        float horizontal = PauseView.ClampShare(m_HorizontalLookSensitivity);
        float vertical = PauseView.ClampShare(m_VerticalLookSensitivity);
        director?.Pause(false);
        if (director != null)
        {
            director.SetLookSensitivity(new Vector2(horizontal * m_MaxLookSensitivity.X, vertical * m_MaxLookSensitivity.Y));
            if (m_MusicVolume != null)
                director.MusicVolume = m_MusicVolume.Value;
            if (IsUsable(m_SensitivityBoost) && IsUsable(m_SensitivityBoostAfter) && IsGamepad)
            {
                director.SetSensitivityBoost(new Vector2(m_SensitivityBoost!.Value, UserSettings.GetSensitivityBoost().Y));
                director.SetSensitivityBoostAfter(new Vector2(m_SensitivityBoostAfter!.Value, UserSettings.GetSensitivityBoostAfter().Y));
            }
        }
        InputUtils.LockCorsor();
        (Frontend?.ScreenController as InGameScreen)?.OnPauseMenuClosed();
    }

    public void OnMusicVolumeValueChanged(float value)
    {
        if (Director != null)
            Director.MusicVolume = value;
    }

    public void OnButtonResumeClicked() => Close();

    public void OnButtonMainMenuClicked() => ExitToMainMenu();

    public void OnButtonResetToDefaultClicked()
    {
        Director?.ResetOptionsToDefault();
        FillControls();
    }

    public void ExitToMainMenu()
    {
        Director?.Pause(false);
        Director?.Scene?.FinishGame(false, immediately: true);
    }

    // asked while the view itself may still be inactive (it fills its controls before it shows)
    static bool IsUsable(Slider? slider) => slider != null && slider.SceneObject.ActiveSelf;
}
