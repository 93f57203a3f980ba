using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>While its animation state plays, asks the machine to move and/or turn the body by the animation.</summary>
public class Nox_RootMotionConfigurator : Nox_AIStateMachineLink
{
    /// <summary>Requests for root-motion position this state adds while it plays (normally 1 or 0).</summary>
    public int _rootPosition;

    /// <summary>Requests for root-motion rotation (normally 1 or 0).</summary>
    public int _rootRotation;

    bool _rootMotionProcessed;

    public override void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
        if (_stateMachine == null)
            return;
        _stateMachine.AddRootMotionRequest(_rootPosition, _rootRotation);
        _rootMotionProcessed = true;
    }

    public override void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex)
    {
        if (_stateMachine == null || !_rootMotionProcessed)
            return;
        _stateMachine.AddRootMotionRequest(-_rootPosition, -_rootRotation);
        _rootMotionProcessed = false;
    }
}
