namespace Game.Gameplay.AI;

/// <summary>A point of a patrol route; its only data is where it stands.</summary>
public class AIPatrolWaypoint : BaseBehaviour
{
    /// <summary>Drawing size in the debug view, metres.</summary>
    public const float RADIUS = 0.2f;
}
