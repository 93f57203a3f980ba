/*
 * Holds the hiding place given to Show until the control hides, and works only through it. Each
 * update hides the prompt if the place or its player is missing or the player is inside a trap;
 * otherwise it handles the Hide input and sets visibility from CanLeave. Button clicks take the
 * same action path. Whether the prompt offers hiding or leaving is read from the player's
 * IsHidden, not stored here.
 */
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>Gets the player into the hiding place they stand at, and out again; shown only while leaving is allowed.</summary>
public class HUDHideControl : HUDButtonControl
{
    Image? m_ImageHide;
    Image? m_ImageUnhide;
    HidingPlace? m_HidingPlace;

    public HidingPlace? HidingPlace => m_HidingPlace;

    Player? DirectorPlayer => Frontend?.GameplayDirector?.Player;

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        // For this controller type the input mode resolves to Gamepad, where hints replace the
        // images, so the images are not looked up and stay null.
        if (ControllerType == EControllerType.Gamepad)
            return;
        m_ImageHide = this.GetComponentInChildren<Image>("ImageHide", includeInactive: true);
        m_ImageUnhide = this.GetComponentInChildren<Image>("ImageUnhide", includeInactive: true);
        SetImageContent(false);
    }

    /// <summary>The player stands at <paramref name="hidingPlace"/>.</summary>
    public void Show(HidingPlace? hidingPlace)
    {
        Show();
        m_HidingPlace = hidingPlace;
        if (UsesHints)
            ShowHint(true);
        else
            SetButtonActive(true);
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Without a place, updates stop at their first check and clicks do nothing until Show
        // supplies one again.
        m_HidingPlace = null;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var player = m_HidingPlace?.Player;
        if (m_HidingPlace == null || player == null || player.IsInsideTrap)
        {
            HideHint();
            SetButtonActive(false);
            return;
        }
        if (IsInputButtonDown("Hide"))
            HidingAction();
        ShowControl(m_HidingPlace.CanLeave);
    }

    protected override void OnButtonClicked() => HidingAction();

    public override void OnInputModeChanged()
    {
        base.OnInputModeChanged();
        // The images aren't updated while hints are in use, so they may be out of date on a switch
        // to touch.
        SetImageContent(DirectorPlayer?.IsHidden ?? false);
    }

    void HidingAction()
    {
        var player = m_HidingPlace?.Player;
        // CanLeave gates going in as well as coming out.
        if (m_HidingPlace == null || player == null || !m_HidingPlace.CanLeave)
            return;
        if (player.IsHidden)
            player.LeaveHidingPlace(m_HidingPlace);
        else
            player.UseHidingPlace(m_HidingPlace);
        SetImageContent(player.IsHidden);
        // After a click the prompt stays away until the next update; after the Hide input, the
        // same update goes on to decide visibility again.
        ShowControl(false);
    }

    /// <summary>What the control offers: hiding while out, leaving while in.</summary>
    void SetImageContent(bool isHidden)
    {
        if (UsesHints)
        {
            // Only rewords a hint already on screen, so setting the content never brings up a
            // hidden one.
            if (m_Hint != null && m_Hint.SceneObject.ActiveSelf)
                ShowHint(!isHidden);
            return;
        }
        m_ImageHide?.SceneObject.SetActive(!isHidden);
        m_ImageUnhide?.SceneObject.SetActive(isHidden);
    }

    void ShowControl(bool show)
    {
        if (m_HidingPlace == null)
            return;
        if (!UsesHints)
        {
            SetButtonActive(show);
            SetImageContent(DirectorPlayer?.IsHidden ?? false);
            return;
        }
        if (show)
            ShowHint(!(DirectorPlayer?.IsHidden ?? false));
        else
            HideHint();
    }
}
