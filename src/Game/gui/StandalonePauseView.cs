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
public class StandalonePauseView : PauseMenuView
{
    /// <summary>Real seconds after opening in which input is ignored, so the key that opened the menu cannot close it.</summary>
    public const float INPUT_LOCK_TIME = 0.1f;

    Slider? m_SensitivityBoost;
    Slider? m_SensitivityBoostAfter;
    Button? m_ButtonResetToDefault;
    PlayerSettings? m_PlayerSettings;
    float m_InputLockTime;
    Action? m_OnButtonResetToDefaultClicked;

    public Slider? SensitivityBoost => m_SensitivityBoost;
    public Slider? SensitivityBoostAfter => m_SensitivityBoostAfter;
    public float InputLockTime => m_InputLockTime;


    protected override string HorizontalSliderName => "HorizontalLookSensitivity";
    protected override string VerticalSliderName => "VerticalLookSensitivity";

    protected override void OnInitialize()
    {
        base.OnInitialize();
        m_SensitivityBoost = this.GetComponentInChildren<Slider>("SensitivityBoost", includeInactive: true);
        m_SensitivityBoostAfter = this.GetComponentInChildren<Slider>("SensitivityBoostAfter", includeInactive: true);
        m_ButtonResetToDefault = this.GetComponentInChildren<Button>("ButtonResetToDefault", includeInactive: true);
        m_OnButtonResetToDefaultClicked ??= OnButtonResetToDefaultClicked;
        m_ButtonResetToDefault?.OnClick.AddListener(m_OnButtonResetToDefaultClicked);
    }

    protected override void OnDeinitialize()
    {
        base.OnDeinitialize();
        if (m_OnButtonResetToDefaultClicked != null)
            m_ButtonResetToDefault?.OnClick.RemoveListener(m_OnButtonResetToDefaultClicked);
    }

    protected override void OnOpen()
    {
        base.OnOpen();
        m_PlayerSettings = SettingsManager.Instance.GameSettings.Player;
        // the boost only exists for a gamepad level's look assistant; elsewhere its sliders would change nothing
        m_SensitivityBoost?.SceneObject.SetActive(IsGamepad);
        m_SensitivityBoostAfter?.SceneObject.SetActive(IsGamepad);
        FillControls();
        m_InputLockTime = INPUT_LOCK_TIME;
        InputUtils.UnlockCorsor();
        // the arrows and a gamepad drive the menu through the focus, which starts on Resume
        ButtonResume?.Select();
    }

    void FillControls()
    {
        FillLookAndMusic();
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

    protected override void KeepOptions(GameplayDirector director)
    {
        if (IsUsable(m_SensitivityBoost) && IsUsable(m_SensitivityBoostAfter) && IsGamepad)
        {
            director.SetSensitivityBoost(new Vector2(m_SensitivityBoost!.Value, UserSettings.GetSensitivityBoost().Y));
            director.SetSensitivityBoostAfter(new Vector2(m_SensitivityBoostAfter!.Value, UserSettings.GetSensitivityBoostAfter().Y));
        }
    }

    protected override void OnClose()
    {
        base.OnClose();
        InputUtils.LockCorsor();
    }

    public void OnButtonResetToDefaultClicked()
    {
        Director?.ResetOptionsToDefault();
        FillControls();
    }

    // asked while the view itself may still be inactive (it fills its controls before it shows)
    static bool IsUsable(Slider? slider) => slider != null && slider.SceneObject.ActiveSelf;
}
