using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>The enemy stops and turns on the spot: toward its next waypoint, toward a noise it heard, or at random.</summary>
public class Nox_AIZombieState_Alerted : Nox_AIZombieState
{
    /// <summary>Seconds after which the enemy is sent to its route again.</summary>
    [Serialized] float _maxDuration = 10f;

    /// <summary>The enemy starts patrolling once its next path corner is within this angle of its heading, degrees.</summary>
    [Serialized] float _waypointAngleThreshold = 90f;

    /// <summary>Shortest time between two changes of turning direction, seconds.</summary>
    [Serialized] float _directionChangeTime = 1.5f;

    /// <summary>Turning speed on the spot, degrees per second.</summary>
    [Serialized] float _slerpSpeed = 45f;

    float _timer;
    float _directionChangeTimer;
    SceneObject? m_PlayerObject;
    Player? player;

    public override AIStateType GetStateType() => AIStateType.Alerted;

    protected override void OnBeforeFirstFrame()
    {
        base.OnBeforeFirstFrame();
        m_PlayerObject = World.Find("Player");
        player = m_PlayerObject?.GetComponent<Player>();
    }

    public override void OnEnterState()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return;
        StandardEntry();
        sm.SetSpeed(0f);
        _timer = _maxDuration;
        _directionChangeTimer = 0f;
    }

    public override AIStateType OnUpdate()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return AIStateType.Alerted;
        float dt = DeltaTime;
        _timer -= dt;
        _directionChangeTimer += dt;
        if (_timer <= 0f)
        {
            SendToRoute();
            _timer = _maxDuration;
        }

        if (m_PlayerObject != null && (player == null || !player.IsHidden) && Seen)
            return ChaseAnswer();

        if (Heard)
        {
            sm.SetTarget(sm.AudioThreat);
            _timer = _maxDuration;
            return AIStateType.Pursuit;
        }

        var agent = sm.NavAgent;
        if (sm.targetType == AITargetType.Waypoint && agent != null)
        {
            if (agent.PathPending)
                TurnAtRandom();
            else
            {
                float angle = FindSignedAngle(sm.Transform.Forward, agent.SteeringTarget - sm.Transform.Position);
                if (MathF.Abs(angle) < PatrolHandOverAngle(sm))
                    return AIStateType.Patrol;
                if (_directionChangeTimer > _directionChangeTime)
                {
                    sm.seeking = Math.Sign(angle);
                    _directionChangeTimer = 0f;
                }
            }
        }
        else if (sm.targetType == AITargetType.Audio && !sm.isTargetReached)
        {
            float angle = FindSignedAngle(sm.Transform.Forward, sm.targetPosition - sm.Transform.Position);
            if (agent != null && !agent.PathPending)
                return AIStateType.Pursuit;
            if (_directionChangeTimer > _directionChangeTime)
            {
                sm.seeking = Random.Value < sm.intelligence ? Math.Sign(angle) : SignOf(Random.Range(-1f, 1f));
                _directionChangeTimer = 0f;
            }
        }
        else
        {
            TurnAtRandom();
        }

        if (!sm.useRootRotation)
            sm.Transform.Rotate(new System.Numerics.Vector3(0f, _slerpSpeed * sm.seeking * dt, 0f), worldSpace: true);
        return AIStateType.Alerted;
    }

    // a walk handed a corner wider than its own turn-on-spot angle stops at once and hands it back: between the
    // two angles the enemy would flip between the states every frame
    float PatrolHandOverAngle(Nox_AIZombieStateMachine sm) =>
        sm.GetState(AIStateType.Patrol) is Nox_AIZombieState_Patrol patrol
            ? MathF.Min(_waypointAngleThreshold, patrol.TurnOnSpotThreshold)
            : _waypointAngleThreshold;

    void TurnAtRandom()
    {
        if (_directionChangeTimer <= _directionChangeTime)
            return;
        _zombieStateMachine!.seeking = SignOf(Random.Range(-1f, 1f));
        _directionChangeTimer = 0f;
    }

    static int SignOf(float value) => value < 0f ? -1 : 1;
}
