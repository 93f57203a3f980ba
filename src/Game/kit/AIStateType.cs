namespace Game.Gameplay;

/// <summary>The states an AI state machine can be in.</summary>
public enum AIStateType
{
    None = 0,
    Idle = 1,
    Alerted = 2,
    Patrol = 3,
    Attack = 4,
    Feeding = 5,
    Pursuit = 6,
    Dead = 7,
    TargetLost = 8,
    Taunt = 9,
}
