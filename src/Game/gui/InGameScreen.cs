using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>
/// The screen controller of a level: it decides which HUD controls show, from what the player stands next to,
/// holds, hides in, is caught by or armed with (all learnt from the message bus), keeps the on-screen stick and
/// look pad for touch, and opens the pause menu.
/// </summary>
public partial class InGameScreen : BaseBehaviour, IScreenController
{
    /// <summary>The on-screen stick and look pad: shown only while the HUD is worked by touch.</summary>
    [Serialized] CanvasGroup? m_TouchControls;

    HUDHideControl? m_HUDHideControl;
    HUDMessageControl? m_HUDMessageControl;
    HUDPauseControl? m_HUDPauseControl;
    HUDInteractionControl? m_HUDInteractionControl;
    HUDDropControl? m_HUDDropControl;
    HUDAttackControl? m_HUDAttackControl;
    HUDTrapEscapeControl? m_HUDTrapEscapeControl;
    HUDCrouchControl? m_HUDCrouchControl;
    HUDCrosshairControl? m_HUDCrosshairControl;
    EHintZone m_HintRequest = EHintZone.None;
    readonly List<GUIBehaviour> m_ItemsToHide = new(8);
    readonly List<GUIBehaviour> m_IgnoredBehaviours = new(4);
    readonly List<GUIBehaviour> m_Behaviours = new(32);
    HUDInputMode m_InputMode;
    int m_PauseClosedFrame = -1;

    public Frontend? Frontend { get; private set; }
    public HUDInputMode InputMode => m_InputMode;
    public EHintZone HintRequest => m_HintRequest;
    public HUDHideControl? HideControl => m_HUDHideControl;
    public HUDMessageControl? MessageControl => m_HUDMessageControl;
    public HUDPauseControl? PauseControl => m_HUDPauseControl;
    public HUDInteractionControl? InteractionControl => m_HUDInteractionControl;
    public HUDDropControl? DropControl => m_HUDDropControl;
    public HUDAttackControl? AttackControl => m_HUDAttackControl;
    public HUDTrapEscapeControl? TrapEscapeControl => m_HUDTrapEscapeControl;
    public HUDCrouchControl? CrouchControl => m_HUDCrouchControl;
    public HUDCrosshairControl? CrosshairControl => m_HUDCrosshairControl;

    GameplayDirector? Director => Frontend?.GameplayDirector;

    public void Initialize(Frontend frontend)
    {
        Frontend = frontend;
        m_HUDHideControl = GetComponentInChildren<HUDHideControl>(includeInactive: true);
        m_HUDMessageControl = GetComponentInChildren<HUDMessageControl>(includeInactive: true);
        m_HUDPauseControl = GetComponentInChildren<HUDPauseControl>(includeInactive: true);
        m_HUDInteractionControl = GetComponentInChildren<HUDInteractionControl>(includeInactive: true);
        m_HUDDropControl = GetComponentInChildren<HUDDropControl>(includeInactive: true);
        m_HUDAttackControl = GetComponentInChildren<HUDAttackControl>(includeInactive: true);
        m_HUDTrapEscapeControl = GetComponentInChildren<HUDTrapEscapeControl>(includeInactive: true);
        m_HUDCrouchControl = GetComponentInChildren<HUDCrouchControl>(includeInactive: true);
        m_HUDCrosshairControl = GetComponentInChildren<HUDCrosshairControl>(includeInactive: true);

        m_Behaviours.Clear();
        frontend.SceneObject.GetComponentsInChildren(m_Behaviours, includeInactive: true);
        m_IgnoredBehaviours.Clear();
        AddIgnored(m_HUDHideControl);
        AddIgnored(m_HUDMessageControl);
        AddIgnored(m_HUDPauseControl);

        m_HUDPauseControl?.Hide();
        m_HUDHideControl?.Hide();
        m_HUDMessageControl?.Hide();
        m_HUDDropControl?.Hide();
        m_HUDAttackControl?.Hide();
        m_HUDTrapEscapeControl?.Hide();
        m_HUDCrouchControl?.Hide();
        m_HUDInteractionControl?.Hide();

        m_InputMode = HUDInput.Resolve(frontend.ControllerType);
        ApplyTouchControls();
        Subscribe();
    }

    public void Deinitialize()
    {
        Unsubscribe();
        m_ItemsToHide.Clear();
        Frontend = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }

    void AddIgnored(GUIBehaviour? behaviour)
    {
        if (behaviour != null)
            m_IgnoredBehaviours.Add(behaviour);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (Frontend == null)
            return;
        UpdateInputMode();
        var director = Director;
        if (director == null)
            return;
        UpdatePauseButton(director);
        UpdateCrouchControl(director);
    }

    /// <summary>Opens the pause menu (the desktop's own on the keyboard and with a gamepad, the touch one on a touch screen), then an interstitial.</summary>
    public void ShowPauseMenu()
    {
        if (Frontend == null)
            return;
        bool touchScreen = Frontend.ControllerType != EControllerType.Gamepad && !InputUtils.IsJoystickConencted() && !InputUtils.IsKeyboardMouseControl();
        if (touchScreen)
        {
            if (Frontend.Show<PauseView>() == null)
                Frontend.Show<StandalonePauseView>();
        }
        else if (Frontend.Show<StandalonePauseView>() == null)
        {
            Frontend.Show<PauseView>();
        }
        // asked once the game is held: an ad that puts back the time scale it found must find it at 0
        remoteAds.instance?.showInter();
    }

    /// <summary>A pause view closed this frame: the key that closed it must not open it again.</summary>
    public void OnPauseMenuClosed() => m_PauseClosedFrame = Host.Time.FrameCount;

    bool IsPauseMenuOpen => Frontend != null && (Frontend.IsDisplayed<PauseView>() || Frontend.IsDisplayed<StandalonePauseView>());

    void UpdatePauseButton(GameplayDirector director)
    {
        if (!director.IsGameRunning || IsPauseMenuOpen || m_PauseClosedFrame == Host.Time.FrameCount)
            return;
        var player = director.Player;
        if (player == null || player.IsParalyzed)
            return;
        if (player.IsHidden && player.HidingPlace != null && !player.HidingPlace.CanLeave)
            return;
        if (Host.Time.TimeScale > 0f && InputAxes.GetButtonDown("PauseMenu"))
            ShowPauseMenu();
    }

    /// <summary>
    /// The crouch button on touch follows whether the player may change posture; the keys and the gamepad
    /// show the crouch hint only inside a crouch hint zone. The "Crouch" input itself is the player's to read.
    /// </summary>
    void UpdateCrouchControl(GameplayDirector director)
    {
        var player = director.Player;
        var control = m_HUDCrouchControl;
        if (control == null || !director.IsGameRunning || player == null || player.IsHidden || player.IsParalyzed)
            return;
        bool allowed = !player.IsCrouching || player.CanStand;
        bool active = control.SceneObject.ActiveSelf;
        if (m_InputMode != HUDInputMode.Touch)
        {
            bool show = allowed && m_HintRequest == EHintZone.Crouch;
            if (show && !active)
                control.Show();
            else if (!show && active)
                control.Hide();
            return;
        }
        if (allowed != active)
        {
            if (allowed)
                control.Show();
            else
                control.Hide();
        }
    }

    void UpdateInputMode()
    {
        var mode = HUDInput.Resolve(Frontend!.ControllerType);
        if (mode == m_InputMode)
            return;
        m_InputMode = mode;
        ApplyTouchControls();
        for (int i = 0; i < m_Behaviours.Count; i++)
            if (m_Behaviours[i] is HUDControl control && control.SceneObject.ActiveSelf && control.IsInitialized)
                control.OnInputModeChanged();
        // the touch-only buttons come and go with the way of playing
        if (Director?.Player is { IsParalyzed: false, IsHidden: false } && Director.IsGameRunning)
            ShowTouchButtons(m_InputMode == HUDInputMode.Touch);
    }

    void ShowTouchButtons(bool show)
    {
        if (m_HUDPauseControl == null)
            return;
        if (show)
            m_HUDPauseControl.Show();
        else
            m_HUDPauseControl.Hide();
    }

    void ApplyTouchControls()
    {
        if (m_TouchControls == null)
            return;
        bool touch = m_InputMode == HUDInputMode.Touch;
        m_TouchControls.Alpha = touch ? 1f : 0f;
        m_TouchControls.BlocksRaycasts = touch;
        m_TouchControls.Interactable = touch;
    }

    /// <summary>The crosshair and, on touch, the crouch and pause buttons.</summary>
    public void ShowDefaultHUDControls(Player? player)
    {
        if (m_HUDCrouchControl != null)
            m_HUDCrouchControl.Player = player;
        m_HUDCrosshairControl?.ShowBasic(true);
        if (m_InputMode != HUDInputMode.Touch)
            return;
        m_HUDCrouchControl?.Show();
        m_HUDPauseControl?.Show();
    }

    /// <summary>Hides every active GUI component but the spared ones (and what belongs to them), remembering them when asked.</summary>
    void HideActiveBehaviours(bool spare, List<GUIBehaviour>? remember)
    {
        for (int i = 0; i < m_Behaviours.Count; i++)
        {
            var behaviour = m_Behaviours[i];
            if (behaviour == null || !behaviour.IsActiveAndEnabled)
                continue;
            if (spare && IsSpared(behaviour))
                continue;
            remember?.Add(behaviour);
            behaviour.Hide();
        }
    }

    bool IsSpared(GUIBehaviour behaviour)
    {
        for (int i = 0; i < m_IgnoredBehaviours.Count; i++)
        {
            var spared = m_IgnoredBehaviours[i];
            if (ReferenceEquals(behaviour, spared) || behaviour.Transform.IsChildOf(spared.Transform))
                return true;
        }
        return false;
    }
}
