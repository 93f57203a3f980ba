namespace Game.Gameplay.AI;

/// <summary>A search point of a hiding place: the enemy looking for a lost player walks to it. Only its place matters.</summary>
public class AIWaypoint : BaseBehaviour
{
    public const float RADIUS = 0.2f;
}
