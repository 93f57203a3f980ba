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

    void Spawn(ItemSpawnPoint spawnPoint);
    void Take(Player player);
    void Drop(Player player);
}

/// <summary>An item that goes into the inventory instead of the hand (keys and the like).</summary>
public interface IStorableItem
{
}
