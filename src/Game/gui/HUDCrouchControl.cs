/*
 * Polls the player's crouch state on each update, so the display also follows changes made
 * elsewhere. With hints it picks one of two texts; on touch it swaps two images. Until Player is
 * set, updates leave the display alone and clicks do nothing.
 */
using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>Crouches and stands up: a button showing what it will do on touch, a hint elsewhere.</summary>
public class HUDCrouchControl : HUDButtonControl
{
    Image? m_ImageCrouch;
    Image? m_ImageStand;

    public Player? Player { get; set; }

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_ImageCrouch = this.GetComponentInChildren<Image>("ImageCrouch", includeInactive: true);
        m_ImageStand = this.GetComponentInChildren<Image>("ImageStand", includeInactive: true);
    }

    protected override bool ShowsHintOnShow => true;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (Player == null)
            return;
        bool crouching = Player.IsCrouching;
        if (UsesHints)
        {
            // Standing selects the positive text, crouching the negative one.
            ShowHint(!crouching);
            return;
        }
        m_ImageCrouch?.SceneObject.SetActive(!crouching);
        m_ImageStand?.SceneObject.SetActive(crouching);
    }

    protected override void OnButtonClicked() => Player?.Crouch(false);
}
