namespace Game.Gameplay;

/// <summary>How a collider relates to a trigger volume this physics step.</summary>
public enum AITriggerEventType
{
    Enter = 0,
    Stay = 1,
    Exit = 2,
}
