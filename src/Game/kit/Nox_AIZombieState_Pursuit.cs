using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The chase: after the player it sees (or last saw) or the noise it heard, re-planning its path more often the
/// closer the lead is. Within reach and in sight it attacks; a hidden player or a reached noise starts the search.
/// </summary>
public class Nox_AIZombieState_Pursuit : Nox_AIZombieState
{
    /// <summary>Chasing speed before the difficulty's bonus, metres per second.</summary>
    [Serialized] float _speed = 1f;

    /// <summary>Head look-at weight while the target is in front.</summary>
    [Serialized] float _lookAtWeight = 0.7f;

    /// <summary>The target counts as in front within this angle, degrees.</summary>
    [Serialized] float _lookAtAngleThreshold = 15f;

    /// <summary>Rate of turning toward the walking direction.</summary>
    [Serialized] float _slerpSpeed = 5f;

    /// <summary>Seconds of re-planning interval per metre of distance to the lead.</summary>
    [Serialized] float _repathDistanceMultiplier = 0.035f;

    /// <summary>Shortest and longest re-planning interval while chasing a sighting, seconds.</summary>
    [Serialized] float _repathVisualMinDuration = 0.05f;
    [Serialized] float _repathVisualMaxDuration = 5f;

    /// <summary>Shortest and longest re-planning interval while chasing a noise, seconds.</summary>
    [Serialized] float _repathAudioMinDuration = 0.25f;
    [Serialized] float _repathAudioMaxDuration = 5f;

    /// <summary>A pursuit gives up after this many seconds.</summary>
    [Serialized] float _maxDuration = 40f;

    float _timer;
    float _repathTimer;
    float _currentLookAtWeight;
    Player? _playerTarget;
    float _speedBonus;
    bool _isTargetLostRequest;

    /// <summary>How many times the path was planned again toward a moving lead (the debug view shows it).</summary>
    public int RepathCount { get; private set; }

    public override AIStateType GetStateType() => AIStateType.Pursuit;

    public static AIStateType GetNextState(AIStateType type) => type;

    /// <summary>Seconds between two re-plannings toward a lead <paramref name="distance"/> metres away.</summary>
    public float RepathInterval(float distance, bool visual) => visual
        ? Math.Clamp(distance * _repathDistanceMultiplier, _repathVisualMinDuration, _repathVisualMaxDuration)
        : Math.Clamp(distance * _repathDistanceMultiplier, _repathAudioMinDuration, _repathAudioMaxDuration);

    /// <summary>The zombie turns its head toward a target in front; the butcher does not.</summary>
    protected virtual bool UsesHeadLookAt => true;

    public override void OnEnterState()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return;
        StandardEntry();
        _timer = 0f;
        _repathTimer = 0f;
        _speedBonus = sm.Director?.Difficulty.AISpeedBonus ?? 0f;
        sm.SetDestination(sm.targetPosition);
        if (sm.NavAgent != null)
            sm.NavAgent.IsStopped = false;
        _currentLookAtWeight = 0f;
        _playerTarget = sm.Director?.Player;
    }

    public override AIStateType OnUpdate()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return AIStateType.Pursuit;
        float dt = DeltaTime;
        _timer += dt;
        _repathTimer += dt;
        if (_timer > _maxDuration)
            return AIStateType.Patrol;

        if (sm.targetType == AITargetType.Visual_Player)
        {
            if (sm.inMeleeRange && IsPlayerInLineOfSight())
                return AIStateType.Attack;
            if (_playerTarget != null && _playerTarget.IsHidden)
                return AIStateType.TargetLost;
        }

        if (_isTargetLostRequest)
        {
            _isTargetLostRequest = false;
            return AIStateType.TargetLost;
        }

        if (sm.isTargetReached)
        {
            if (sm.targetType == AITargetType.Visual_Player && !sm.inMeleeRange)
                return AIStateType.Alerted;
            if (sm.targetType == AITargetType.Audio)
            {
                sm.ClearTarget();
                sm.AudioThreat.Clear();
                return AIStateType.Alerted;
            }
        }

        var agent = sm.NavAgent;
        if (agent == null)
            return AIStateType.Alerted;
        if (agent.IsPathStale || (!agent.HasPath && !agent.PathPending) || (agent.HasPath && agent.PathStatus != NavPathStatus.Complete))
        {
            sm.SetDestination(agent.PathEndPosition);
            return AIStateType.Alerted;
        }

        if (agent.PathPending)
            sm.SetSpeed(0f);
        else
        {
            sm.SetSpeed(_speedBonus + _speed);
            if (!sm.useRootRotation && sm.targetType == AITargetType.Visual_Player && Seen && sm.isTargetReached)
            {
                var d = sm.targetPosition - sm.Transform.Position;
                d.Y = 0f;
                sm.Transform.Rotation = SafeLookRotation(d, sm.Transform.Rotation);
            }
            else if (sm.isTargetReached)
                return AIStateType.TargetLost;
            else
                FaceWalkingDirection(dt * _slerpSpeed);
        }

        // the path is planned again only when the interval for the lead's distance has passed, so a chase
        // across the house costs a plan every few seconds and one at arm's length a plan every few frames
        if (Seen)
        {
            if (sm.targetType == AITargetType.Visual_Player && RepathInterval(sm.VisualThreat.distance, true) >= _repathTimer)
                return AIStateType.Pursuit;
            sm.SetTarget(sm.VisualThreat);
            return FollowLead(ref sm.VisualThreat);
        }

        if (sm.targetType == AITargetType.Visual_Player)
        {
            if (RepathInterval(sm.Target.distance, true) >= _repathTimer)
                return AIStateType.Pursuit;
            // the trigger goes back to where the player was last seen, so arriving there counts
            sm.SetTarget(sm.Target);
            var p = sm.SetDestination(sm.targetPosition);
            _repathTimer = 0f;
            if (p == Vector3.Zero)
            {
                sm.VisualThreat.Clear();
                return AIStateType.Alerted;
            }
            sm.VisualThreat.SetPosition(p);
            return AIStateType.Pursuit;
        }

        if (sm.targetType == AITargetType.Audio && Heard)
        {
            if (sm.targetColliderID != ColliderId(sm.AudioThreat.collider))
            {
                sm.SetTarget(sm.AudioThreat);
                return AIStateType.Alerted;
            }
            if (RepathInterval(sm.AudioThreat.distance, false) >= _repathTimer)
                return AIStateType.Pursuit;
            sm.SetTarget(sm.AudioThreat);
            return FollowLead(ref sm.AudioThreat);
        }

        return AIStateType.Pursuit;
    }

    AIStateType FollowLead(ref AITarget threat)
    {
        var p = _zombieStateMachine!.SetDestination(threat.position);
        _repathTimer = 0f;
        RepathCount++;
        if (p == Vector3.Zero)
        {
            threat.Clear();
            return AIStateType.Alerted;
        }
        threat.SetPosition(p);
        return AIStateType.Pursuit;
    }

    static int ColliderId(Collider? c) => c != null ? c.InstanceId : -1;

    public override void OnDestinationReached(bool isReached)
    {
        var sm = _zombieStateMachine;
        if (sm == null || !isReached || sm.targetType != AITargetType.Audio)
            return;
        sm.ClearTarget();
        _isTargetLostRequest = true;
        sm.AudioThreat.Clear();
    }

    public override void OnAnimatorIKUpdated()
    {
        if (UsesHeadLookAt)
            LookAtTarget(ref _currentLookAtWeight, _lookAtWeight, _lookAtAngleThreshold);
    }
}
