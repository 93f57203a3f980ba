using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>An item the player can carry: the level may scatter it over item spawn points.</summary>
public interface IPlayerItem
{
    /// <summary>The id reserved item spawn points list; empty for an item of the common pool.</summary>
    string ItemID { get; }

    /// <summary>Placed by the spawn manager rather than left where the level put it.</summary>
    bool UseSpawnSystem { get; }

    Transform Transform { get; }

    void Take(Player player);
    void Drop(Player player);
    void Spawn(ItemSpawnPoint spawnPoint);
}
