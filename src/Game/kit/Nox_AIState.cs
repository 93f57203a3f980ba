using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// One behaviour of an AI, a component next to its state machine. The machine asks the current state every frame
/// which state should run next and passes it the sensor's, the target trigger's and the animation's callbacks.
/// </summary>
public abstract class Nox_AIState : Behaviour
{
    protected Nox_AIStateMachine? _stateMachine;

    public virtual void SetStateMachine(Nox_AIStateMachine stateMachine) => _stateMachine = stateMachine;

    public virtual void OnEnterState() { }
    public virtual void OnExitState() { }
    public virtual void OnAnimatorIKUpdated() { }
    public virtual void OnTriggerEvent(AITriggerEventType eventType, Collider other) { }
    public virtual void OnDestinationReached(bool isReached) { }

    public abstract AIStateType GetStateType();

    /// <summary>The state that should run next; its own type to stay.</summary>
    public abstract AIStateType OnUpdate();

    /// <summary>Root motion from the animation: position through the navigation agent's velocity, rotation directly.</summary>
    public virtual void OnAnimatorUpdated(Vector3 deltaPosition, Quaternion rootRotation)
    {
        if (_stateMachine == null)
            return;
        float dt = Host.Time.DeltaTime;
        if (dt <= 0f)
            return;
        var agent = _stateMachine.NavAgent;
        if (_stateMachine.useRootPosition && agent != null)
        {
            var velocity = deltaPosition / dt;
            if (velocity.LengthSquared() != 0f)
                agent.Velocity = velocity;
        }
        if (_stateMachine.useRootRotation)
            _stateMachine.Transform.Rotation = rootRotation;
    }

    /// <summary>Degrees from one direction to another; positive when <paramref name="toVector"/> lies to the right seen from above.</summary>
    public static float FindSignedAngle(Vector3 fromVector, Vector3 toVector)
    {
        if (fromVector == toVector)
            return 0f;
        float angle = MathUtil.Angle(fromVector, toVector);
        var cross = Vector3.Cross(fromVector, toVector);
        return cross.Y < 0f ? -angle : angle;
    }
}
