using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Rounds for the firearm: taken even with full hands, straight into the weapons manager's reserve.</summary>
public class AmmoInteractiveObject : CollectableInteractiveObject, IStorableItem
{
    /// <summary>Rounds this pickup gives; at least one.</summary>
    [Serialized] protected int m_RefillAmmount = 1;

    public int RefillAmmount => m_RefillAmmount;

    protected override bool OnCanInteract(Agent agent) => agent is not Enemy;

    protected override void OnTake(Player player)
    {
        SceneObject.SetActive(false);
        player.WeaponManager?.AddAmmos(Math.Max(1, m_RefillAmmount));
    }
}
