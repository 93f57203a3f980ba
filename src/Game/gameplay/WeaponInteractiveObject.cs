using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// A firearm lying in the level: taking it arms the weapons manager's matching weapon (the pickup is the held
/// item while it is armed); dropping it puts the gun away and lays the pickup back at the player's eyes.
/// </summary>
public class WeaponInteractiveObject : CollectableInteractiveObject
{
    /// <summary>The weapon's object among the player's weapons manager's weapons.</summary>
    [Serialized] protected SceneObject? m_WeaponTarget;

    public SceneObject? WeaponTarget => m_WeaponTarget;

    protected override void OnTake(Player player)
    {
        SceneObject.SetActive(false);
        var weapons = player.WeaponManager;
        if (weapons == null || m_WeaponTarget == null)
            return;
        weapons.SetWeapon(m_WeaponTarget);
        weapons.DrawGun();
    }

    protected override void OnDrop(Player player)
    {
        if (m_Body != null)
            m_Body.IsKinematic = false;
        if (player.Camera != null)
            Transform.Position = player.Camera.Transform.Position;
        SceneObject.SetActive(true);
        player.WeaponManager?.gun_Putdown(false, true);
        base.OnDrop(player);
    }
}
