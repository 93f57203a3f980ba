namespace Game.Gameplay;

/// <summary>The butcher's patrol: the same walk as the zombie's.</summary>
public class Nox_AIButcherState_Patrol : Nox_AIZombieState_Patrol
{
}
