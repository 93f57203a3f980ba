using DuskHouse.Engine;
using DuskHouse.Engine.UI;

namespace Game.GUI;

/// <summary>
/// The pause menu of the touch screen: the game holds while it is open; the look sensitivity and the music
/// volume can be changed, and it leads back to the game or out to the main menu.
/// </summary>
public class PauseView : PauseMenuView
{
    SceneObject? m_LastSelectedGO;
    bool m_CancelPressedWhileOpen;

    protected override string HorizontalSliderName => "HorizontalLookSensitivitySlider";
    protected override string VerticalSliderName => "VerticalLookSensitivitySlider";

    protected override void OnOpen()
    {
        base.OnOpen();
        m_CancelPressedWhileOpen = false;
        FillLookAndMusic();
        var events = Host.GetSystem<UIEventSystem>();
        if (IsGamepad)
            MusicVolume?.Select();
        else
            events.SetSelectedObject(null); // a finger has no focus: nothing shows as selected
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var input = Host.GetSystem<VirtualInput>();
        // only a press that began here closes the view, never the release of the one that opened it
        if (input.GetButtonDown("Cancel"))
            m_CancelPressedWhileOpen = true;
        if (m_CancelPressedWhileOpen && input.GetButtonUp("Cancel"))
        {
            Close();
            return;
        }
        if (IsGamepad)
        {
            var events = Host.GetSystem<UIEventSystem>();
            if (events.CurrentSelected != null)
                m_LastSelectedGO = events.CurrentSelected;
            else if (m_LastSelectedGO != null)
                events.SetSelectedObject(m_LastSelectedGO);
        }
    }
}
