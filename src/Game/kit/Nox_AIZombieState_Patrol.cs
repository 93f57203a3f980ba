using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The enemy walks its route waypoint after waypoint, stopping to turn when the way bends sharply behind it.</summary>
public class Nox_AIZombieState_Patrol : Nox_AIZombieState
{
    /// <summary>If the next path corner lies more than this angle off the heading, the enemy stops to turn, degrees.</summary>
    [Serialized] float _turnOnSpotThreshold = 80f;

    /// <summary>Beyond this angle to its next path corner the walk stops to turn on the spot, degrees.</summary>
    public float TurnOnSpotThreshold => _turnOnSpotThreshold;

    /// <summary>Rate of turning toward the walking direction.</summary>
    [Serialized] float _slerpSpeed = 5f;

    /// <summary>Walking speed, metres per second.</summary>
    [Serialized] float _speed = 1f;

    float _TrapSpawnTime;

    public override AIStateType GetStateType() => AIStateType.Patrol;

    public override void OnEnterState()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return;
        StandardEntry();
        SendToRoute();
        if (sm.IsTrapSpawnPlanned)
            _TrapSpawnTime = TimeSinceLevelLoad + Random.Range(3f, 8f);
    }

    public override AIStateType OnUpdate()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return AIStateType.Patrol;
        if (TimeSinceLevelLoad > _TrapSpawnTime && sm.IsTrapSpawnPlanned)
        {
            if (sm.SpawnTrap(sm.Transform.Position) != null)
                _TrapSpawnTime = float.MinValue;
        }
        if (Seen)
            return ChaseAnswer();
        if (Heard)
        {
            sm.SetTarget(sm.AudioThreat);
            return AIStateType.Alerted;
        }
        var agent = sm.NavAgent;
        if (agent == null)
            return AIStateType.Patrol;
        if (agent.PathPending)
        {
            sm.SetSpeed(0f);
            return AIStateType.Patrol;
        }
        sm.SetSpeed(_speed);
        if (agent.HasPath && MathUtil.Angle(sm.Transform.Forward, agent.SteeringTarget - sm.Transform.Position) > _turnOnSpotThreshold)
            return AIStateType.Alerted;
        FaceWalkingDirection(DeltaTime * _slerpSpeed);
        if (agent.IsPathStale || !agent.HasPath || agent.PathStatus != NavPathStatus.Complete)
        {
            var p = sm.GetWaypointPosition(true);
            if (p != System.Numerics.Vector3.Zero)
                agent.SetDestination(p);
        }
        return AIStateType.Patrol;
    }

    public override void OnDestinationReached(bool isReached)
    {
        var sm = _zombieStateMachine;
        if (sm == null || !isReached || sm.targetType != AITargetType.Waypoint)
            return;
        var p = sm.GetWaypointPosition(true);
        if (p != System.Numerics.Vector3.Zero)
            sm.NavAgent?.SetDestination(p);
    }
}
