namespace Game.Gameplay;

/// <summary>The agent the user plays in first person.</summary>
public class Player : Agent, IAttractivePoint
{
    public override float Health => 1f;
}
