using DuskHouse.Engine;
namespace Game.Settings;

/// <summary>One row of the difficulty table.</summary>
public sealed class DificultySettings
{
    /// <summary>Which difficulty this row describes.</summary>
    public EDifficulty Type = EDifficulty.Practice;

    /// <summary>Text id of the difficulty's name in the options menu.</summary>
    public int LabelID;

    /// <summary>Text id of its description; full stops become paragraph breaks on screen.</summary>
    public int DescriptionID;

    /// <summary>Added to the enemy's speed while it pursues the player.</summary>
    [Range(-5, 10)] public float AISpeedBonus;

    /// <summary>Seconds a knocked-down enemy stays down; also the number shown in the knocked-down message.</summary>
    [Range(0, 3600)] public int EnemyRespawnTime = 60;

    /// <summary>Chance, 0 to 1, that a step on cracking ground alerts the enemy.</summary>
    [Range(0, 1)] public float CrackingFloorChance;
}
