using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>What ammunition and weapon pickups need of the player's weapons manager.</summary>
public interface IWeaponsManager
{
    /// <summary>Adds rounds to the player's reserve.</summary>
    void AddAmmos(int amount);

    /// <summary>Makes the weapon object among the manager's weapons the current one.</summary>
    void SetWeapon(SceneObject weapon);

    /// <summary>Brings the current weapon into view.</summary>
    void DrawGun();

    /// <summary>Puts the current weapon away; <paramref name="forget"/> also clears it as the current weapon.</summary>
    void gun_Putdown(bool animate, bool forget);
}
