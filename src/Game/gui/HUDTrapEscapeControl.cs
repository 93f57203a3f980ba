using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>
/// Breaking free of a trap: the player holds the control (anywhere on it, or the "Disarm" input) until the
/// trap's disarm time has run down. Letting go gives the progress back at the same rate, so tapping only works
/// when the control is held more than half of the time.
/// </summary>
public class HUDTrapEscapeControl : HUDControl, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Stands for an escape that has not been started.</summary>
    const float NOT_STARTED = float.MinValue;

    Trap? m_Trap;
    Image? m_Progress;
    SceneObject? m_TouchArea;
    bool m_IsPressed;
    bool m_IsPressedByInput;
    float m_RemainingDisarmTime = NOT_STARTED;

    public Trap? Trap => m_Trap;
    public bool IsPressed => m_IsPressed;
    public float RemainingDisarmTime => m_RemainingDisarmTime;

    /// <summary>0 when the escape starts, 1 when the player is free.</summary>
    public float Progress => m_Progress?.FillAmount ?? 0f;

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_Progress = this.GetComponentInChildren<Image>("Progress", includeInactive: true);
        m_TouchArea = SceneObject.Transform.FindDeep("TouchArea")?.SceneObject;
    }

    /// <summary>A trap caught the player: the control shows for that trap (a new trap replaces the old one).</summary>
    public void TrapTriggered(Trap? trap)
    {
        m_Trap = trap;
        Show();
    }

    protected override void OnShow()
    {
        base.OnShow();
        ShowHint(true);
        // the big area to hold is for fingers; the keys and the gamepad have their hint
        m_TouchArea?.SetActive(!UsesHints);
        if (m_Progress != null)
            m_Progress.FillAmount = 0f;
    }

    protected override void OnHide()
    {
        base.OnHide();
        HideHint();
        m_RemainingDisarmTime = NOT_STARTED;
        m_IsPressed = false;
        m_IsPressedByInput = false;
    }

    public override void OnInputModeChanged()
    {
        base.OnInputModeChanged();
        m_TouchArea?.SetActive(!UsesHints);
    }

    public void OnPointerDown(PointerEventData data) => StartDisarmingProcess();

    public void OnPointerUp(PointerEventData data) => EndDisarmingProcess();

    public void StartDisarmingProcess()
    {
        m_IsPressed = true;
        if (m_RemainingDisarmTime <= 0f && m_Trap != null)
            m_RemainingDisarmTime = m_Trap.DisarmDuration;
    }

    public void EndDisarmingProcess()
    {
        m_IsPressed = false;
        m_IsPressedByInput = false;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Trap == null || !m_Trap.IsActive)
        {
            Hide();
            return;
        }
        ReadInput();
        if (m_RemainingDisarmTime < 0f)
            return;
        float duration = m_Trap.DisarmDuration;
        float dt = Host.Time.DeltaTime;
        m_RemainingDisarmTime = Math.Clamp(m_RemainingDisarmTime + (m_IsPressed ? -dt : dt), 0f, Math.Max(0f, duration));
        if (m_Progress != null)
            m_Progress.FillAmount = duration > 0f ? 1f - m_RemainingDisarmTime / duration : 1f;
        if (m_RemainingDisarmTime == 0f)
        {
            m_Trap.Despawn();
            Hide();
        }
    }

    void ReadInput()
    {
        if (IsInputButtonDown("Disarm"))
        {
            StartDisarmingProcess();
            m_IsPressedByInput = true;
        }
        // a key let go while the game was paused is never reported as going up; its level still tells
        else if (m_IsPressedByInput && Host.Time.TimeScale > 0f && (IsInputButtonUp("Disarm") || !InputAxes.GetButton("Disarm")))
        {
            EndDisarmingProcess();
        }
    }
}
