/*
 * Toggles two child images independently: initialization turns the basic mark on and the
 * interaction mark off, and later calls switch one without touching the other. Both setters first
 * make sure the control itself is shown, even when asked to turn a mark off.
 */
using DuskHouse.Engine.UI;

namespace Game.GUI;

/// <summary>The crosshair: a small mark at the view centre, and a second one while something can be used there.</summary>
public class HUDCrosshairControl : GUIBehaviour
{
    Image? m_Basic;
    Image? m_Interaction;

    public bool IsBasicVisible => m_Basic != null && m_Basic.SceneObject.ActiveSelf;
    public bool IsInteractionVisible => m_Interaction != null && m_Interaction.SceneObject.ActiveSelf;

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_Basic = this.GetComponentInChildren<Image>("ImageBasic", includeInactive: true);
        m_Interaction = this.GetComponentInChildren<Image>("ImageInteraction", includeInactive: true);
        m_Basic?.SceneObject.SetActive(true);
        m_Interaction?.SceneObject.SetActive(false);
    }

    public void ShowBasic(bool show)
    {
        ShowSelf();
        m_Basic?.SceneObject.SetActive(show);
    }

    public void ShowInteraction(bool show)
    {
        ShowSelf();
        m_Interaction?.SceneObject.SetActive(show);
    }

    void ShowSelf()
    {
        // Show runs only from the inactive state, so switching marks on a visible control doesn't
        // repeat it.
        if (!SceneObject.ActiveSelf)
            Show();
    }
}
