namespace Game.GUI;

/// <summary>The on-screen pause button; the keys and the gamepad's Start reach the pause menu through the in-game screen.</summary>
public class HUDPauseControl : HUDButtonControl
{
    protected override bool ShowsHintOnShow => true;

    protected override void OnButtonClicked() => Messages.Send(MessageID.HUD.PauseMenuRequest, this, null);
}
