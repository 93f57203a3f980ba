namespace Game.Gameplay;

/// <summary>An item that goes into the player's stores instead of the hand (ammunition and the like).</summary>
public interface IStorableItem
{
}
