using DuskHouse.Engine;

namespace Game.GUI;

/// <summary>
/// The first page of the start menu: the two modes, how to play, the rating dialog and the outside links. The
/// mode keys (and the gamepad's face buttons) pick a mode without moving the focus.
/// </summary>
public class MainMenuView : MenuView
{
    [Serialized] string m_NormalModeButton = "NormalMode";
    [Serialized] string m_DarkModeButton = "DarkMode";

    public override void OnUpdate()
    {
        base.OnUpdate();
        var screen = Screen;
        if (screen == null || !IsOnTop)
            return;
        var input = Host.GetSystem<VirtualInput>();
        if (input.GetButtonDown(m_NormalModeButton))
        {
            screen.PlayClickSound();
            screen.StartNormalMode();
        }
        else if (input.GetButtonDown(m_DarkModeButton))
        {
            screen.PlayClickSound();
            screen.StartDarkMode();
        }
    }

    /// <summary>Asks for a rating now, whatever the dialog's schedule says.</summary>
    public void OpenRateUs() => Frontend?.Push<RateUsView>();

    /// <summary>The main page has nothing below it; backing out does nothing.</summary>
    protected override bool CanGoBack() => false;
}
