using DuskHouse.Engine;

namespace Game.GUI;

/// <summary>
/// A control of the in-game HUD. Worked by touch it shows its on-screen button; with a gamepad or the keyboard
/// it shows its hint instead, naming the button or key to press.
/// </summary>
public class HUDControl : GUIBehaviour
{
    protected HUDHintControl? m_Hint;

    /// <summary>The front end's controller type; Unknown without a front end.</summary>
    public EControllerType ControllerType => Frontend?.ControllerType ?? EControllerType.Unknown;

    /// <summary>How the HUD is worked right now (see <see cref="HUDInput"/>).</summary>
    public HUDInputMode InputMode => HUDInput.Resolve(ControllerType);

    /// <summary>Hints stand in for the on-screen buttons.</summary>
    public bool UsesHints => InputMode != HUDInputMode.Touch;

    public HUDHintControl? Hint => m_Hint;

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_Hint = GetComponentInChildren<HUDHintControl>(includeInactive: true);
    }

    /// <summary>With hints in use: selects the positive or negative text and shows the hint.</summary>
    public void ShowHint(bool isPositive)
    {
        if (m_Hint == null || !UsesHints)
            return;
        if (isPositive)
            m_Hint.IsPositeTextVisible = true;
        else
            m_Hint.IsNegativeTextVisible = true;
        m_Hint.RefreshCaption(InputMode);
        if (!m_Hint.SceneObject.ActiveSelf)
            m_Hint.Show();
    }

    public void HideHint() => m_Hint?.Hide();

    /// <summary>The named button went down this frame; never while the game is paused.</summary>
    public bool IsInputButtonDown(string buttonName) => Host.Time.TimeScale > 0f && InputAxes.GetButtonDown(buttonName);

    public bool IsInputButtonUp(string buttonName) => Host.Time.TimeScale > 0f && InputAxes.GetButtonUp(buttonName);

    /// <summary>
    /// The HUD switched between touch, gamepad and keyboard while the control was shown: its button and hint
    /// are put right for the new way of playing.
    /// </summary>
    public virtual void OnInputModeChanged()
    {
        HideHint();
        OnShow();
    }
}
