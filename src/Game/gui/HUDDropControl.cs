using DuskHouse.Engine.UI;
using Game.Gameplay;

namespace Game.GUI;

/// <summary>Puts down what the player holds; shown while an item is in hand, with the item's name.</summary>
public class HUDDropControl : HUDButtonControl
{
    Label? m_TextItemName;

    public string ItemName => m_TextItemName?.Text ?? "";

    protected internal override void OnInitialize()
    {
        base.OnInitialize();
        m_TextItemName = this.GetComponentInChildren<Label>("TextItemName", includeInactive: true);
    }

    /// <summary>Shows the control for the item now in hand.</summary>
    public void Show(IPlayerItem? item)
    {
        if (m_TextItemName != null)
            m_TextItemName.Text = HUDItemNames.Of(item);
        Show();
    }

    protected override bool ShowsHintOnShow => true;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (IsInputButtonDown("Drop"))
            Drop();
    }

    protected override void OnButtonClicked() => Drop();

    void Drop() => Messages.Send(MessageID.HUD.DropItemRequest, this, null);
}
