namespace Game.Gameplay;

/// <summary>What a hint zone asks the HUD to point out while the player stands in it.</summary>
public enum EHintZone
{
    None = 0,
    Crouch = 1,
}
