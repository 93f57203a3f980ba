using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The perception sphere: every collider entering, staying in or leaving it is reported to the machine.</summary>
public class Nox_AISensor : Behaviour, ITriggerReceiver
{
    Nox_AIStateMachine? _parentStateMachine;

    public Nox_AIStateMachine? parentStateMachine
    {
        set => _parentStateMachine = value;
    }

    public void OnTriggerEnter(Collider other) => _parentStateMachine?.OnTriggerEvent(AITriggerEventType.Enter, other);
    public void OnTriggerStay(Collider other) => _parentStateMachine?.OnTriggerEvent(AITriggerEventType.Stay, other);
    public void OnTriggerExit(Collider other) => _parentStateMachine?.OnTriggerEvent(AITriggerEventType.Exit, other);
}
