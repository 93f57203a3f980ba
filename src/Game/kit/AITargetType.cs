namespace Game.Gameplay;

/// <summary>What a target or a threat is.</summary>
public enum AITargetType
{
    None = 0,
    Waypoint = 1,
    Visual_Player = 2,
    Visual_Light = 3,
    Visual_Food = 4,
    Audio = 5,
}
