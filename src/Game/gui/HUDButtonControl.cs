using DuskHouse.Engine.UI;

namespace Game.GUI;

/// <summary>A HUD control with an on-screen button; the same action comes from a named input on the other controls.</summary>
public class HUDButtonControl : HUDControl
{
    protected Button? m_Button;
    Action? m_OnButtonClicked;

    public Button? Button => m_Button;

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_Button = GetComponentInChildren<Button>(includeInactive: true);
        m_OnButtonClicked ??= OnButtonClicked;
        m_Button?.OnClick.AddListener(m_OnButtonClicked);
    }

    protected internal override void OnDeinitialize()
    {
        base.OnDeinitialize();
        m_Button?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// Without touch the button is hidden: the action is reached through its named input. On touch it comes
    /// back, also after the keys had it hidden, unless the control decides itself when its button shows.
    /// </summary>
    protected override void OnShow()
    {
        base.OnShow();
        if (UsesHints)
            SetButtonActive(false);
        else if (ShowsButtonOnShow)
            SetButtonActive(true);
        if (ShowsHintOnShow)
            ShowHint(true);
    }

    /// <summary>A hidden control never leaves its hint on screen.</summary>
    protected override void OnHide()
    {
        base.OnHide();
        HideHint();
    }

    /// <summary>Showing the control shows its button on touch; off for a control whose button depends on more.</summary>
    protected virtual bool ShowsButtonOnShow => true;

    /// <summary>Showing the control shows its hint's positive text; off for a control whose hint depends on more.</summary>
    protected virtual bool ShowsHintOnShow => false;

    public void SetButtonActive(bool isActive) => m_Button?.SceneObject.SetActive(isActive);

    public override void OnInputModeChanged()
    {
        SetButtonActive(!UsesHints);
        base.OnInputModeChanged();
    }

    protected virtual void OnButtonClicked() { }
}
