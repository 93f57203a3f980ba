namespace Game.Gameplay;

/// <summary>The butcher's chase: the zombie's, without turning the head toward the target.</summary>
public class Nox_AIButcherState_Pursuit : Nox_AIZombieState_Pursuit
{
    protected override bool UsesHeadLookAt => false;
}
