namespace Game.Gameplay.AI;

/// <summary>A search point of a hiding place: where the enemy looks for a player it lost there.</summary>
public class AIWaypoint : BaseBehaviour
{
    /// <summary>Drawing size in the debug view, metres.</summary>
    public const float RADIUS = 0.2f;
}
