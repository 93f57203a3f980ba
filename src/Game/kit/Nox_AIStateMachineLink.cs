using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A callback on an animation state of an AI's controller that talks to the AI's state machine.</summary>
public abstract class Nox_AIStateMachineLink : StateBehaviour
{
    protected Nox_AIStateMachine? _stateMachine;

    public Nox_AIStateMachine? stateMachine
    {
        set => _stateMachine = value;
    }
}
