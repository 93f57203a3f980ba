using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Sets the machine's cinematic flag when its animation state is entered and left (a hit then always ragdolls).</summary>
public class Nox_CinematicEnabler : Nox_AIStateMachineLink
{
    public bool OnEnter;
    public bool OnExit;

    public override void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
        if (_stateMachine != null)
            _stateMachine.cinematicEnabled = OnEnter;
    }

    public override void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
        if (_stateMachine != null)
            _stateMachine.cinematicEnabled = OnExit;
    }
}
