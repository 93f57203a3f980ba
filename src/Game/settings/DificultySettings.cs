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

    /// <summary>Full opening angle of the enemy's sight cone, degrees; 0 keeps the enemy's own.</summary>
    [Range(0, 360)] public float AIFieldOfView;

    /// <summary>Radius of the enemy's perception sphere (how far it can see), metres; 0 keeps the enemy's own.</summary>
    [Range(0, 200)] public float AISightRange;

    /// <summary>How far from the enemy a noise is still heard, metres; 0 hears every noise of the level.</summary>
    [Range(0, 500)] public float AIHearingRange;

    /// <summary>Chance, 0 to 1, that an alerted enemy turns toward a noise instead of a random side; below 0 keeps the enemy's own.</summary>
    [Range(-1, 1)] public float AIIntelligence = -1f;
}
