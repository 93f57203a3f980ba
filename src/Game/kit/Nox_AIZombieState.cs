using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The base of every enemy state: the perception run for each sensor event, whichever state is current. A player
/// in the sight cone with a clear line is seen (and seized when close along a straight path); one within the
/// auto-detect range with nothing in between is noticed without a cone; a hidden player is neither.
/// </summary>
public abstract class Nox_AIZombieState : Nox_AIState
{
    /// <summary>Radius of the sight cast, metres: thin enough to pass a door gap, thick enough not to slip between bars.</summary>
    public const float SIGHT_CAST_RADIUS = 0.1f;

    protected int _playerLayerMask = -1;
    protected Nox_AIZombieStateMachine? _zombieStateMachine;

    public Agent? Owner => _stateMachine?.Owner;

    protected override void OnCreate()
    {
        base.OnCreate();
        _playerLayerMask = Host.Layers.GetMask("Player", "Default", "Interact");
    }

    public override void SetStateMachine(Nox_AIStateMachine stateMachine)
    {
        if (stateMachine.GetType() != typeof(Nox_AIZombieStateMachine))
            return;
        base.SetStateMachine(stateMachine);
        _zombieStateMachine = (Nox_AIZombieStateMachine)stateMachine;
    }

    public override void OnTriggerEvent(AITriggerEventType eventType, Collider other)
    {
        if (eventType == AITriggerEventType.Exit || _zombieStateMachine == null || !other.CompareTag("Player"))
            return;
        var player = _zombieStateMachine.Director?.Player;
        if (player == null || player.IsHidden)
            return;
        if (IsInLineOfSight(player, other))
            return;
        _zombieStateMachine.CheckIsPlayerInAutoDetectRange(_playerLayerMask);
    }

    /// <summary>The sight test: records the player as the visual threat when in the cone with a clear line.</summary>
    public bool IsInLineOfSight(Player player, Collider other)
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return false;
        float dist = Vector3.Distance(sm.sensorPosition, other.Transform.Position);
        if (sm.VisualThreat.type == AITargetType.Visual_Player && dist >= sm.VisualThreat.distance)
            return false;
        if (!CastAtPlayer(sm, player))
            return false;
        sm.VisualThreat.Set(AITargetType.Visual_Player, other, other.Transform.Position, dist);
        sm.AudioThreat.Clear();
        if (dist < player.Settings.ParalyseRange && sm.IsPathValid(other.Transform.Position) && sm.Owner is Enemy enemy)
            player.Paralyze(enemy);
        return true;
    }

    /// <summary>The same cone and cast as the sight test, without touching any threat (checked before striking).</summary>
    public bool IsPlayerInLineOfSight()
    {
        var sm = _zombieStateMachine;
        var player = sm?.Director?.Player;
        return sm != null && player != null && CastAtPlayer(sm, player);
    }

    bool CastAtPlayer(Nox_AIZombieStateMachine sm, Player player)
    {
        var from = sm.EyesPosition;
        var dir = player.TargetPosition - from;
        float length = dir.Length();
        if (length < 1e-5f)
            return false;
        if (MathUtil.Angle(dir, sm.Transform.Forward) > sm.fov * 0.5f)
            return false;
        if (!Physics.SphereCast(from, SIGHT_CAST_RADIUS, dir / length, out var hit, length, _playerLayerMask, QueryTriggerInteraction.Ignore))
            return false;
        return hit.Collider.CompareTag("Player");
    }

    // ---- helpers the states share ----

    protected float DeltaTime => Host.Time.DeltaTime;
    protected float TimeSinceLevelLoad => Host.Time.TimeSinceLevelLoad;
    protected GameRandom Random => Host.Random;

    /// <summary>Navigation agent moves and turns the body; no turning on the spot, no feeding, no attack.</summary>
    protected void StandardEntry()
    {
        var sm = _zombieStateMachine!;
        sm.NavAgentControl(true, true);
        sm.seeking = 0;
        sm.feeding = false;
        sm.attackType = 0;
    }

    /// <summary>After adopting the visual threat: taunt if ready, else chase.</summary>
    protected AIStateType ChaseAnswer()
    {
        var sm = _zombieStateMachine!;
        sm.SetTarget(sm.VisualThreat);
        return sm.GetIsTauntReady() ? AIStateType.Taunt : AIStateType.Pursuit;
    }

    protected bool Seen => _zombieStateMachine!.VisualThreat.type == AITargetType.Visual_Player;
    protected bool Heard => _zombieStateMachine!.AudioThreat.type == AITargetType.Audio;

    /// <summary>Sends the enemy to its current waypoint (kept, so an interrupted patrol resumes where it was heading).</summary>
    protected void SendToRoute()
    {
        var sm = _zombieStateMachine!;
        var agent = sm.NavAgent;
        var p = sm.GetWaypointPosition(false);
        // a waypoint no path leads to (another floor, a closed door) would hold the enemy turning on the spot for
        // ever: the next ones are tried, once round the route
        int tries = sm.WaypointNetwork?.Waypoints.Count ?? 0;
        while (p != Vector3.Zero && !sm.LastWaypointAccepted && tries-- > 0)
            p = sm.GetWaypointPosition(true);
        if (agent == null)
            return;
        // no eligible waypoint: stay put rather than walk to the world's origin
        if (p != Vector3.Zero)
            agent.SetDestination(p);
        agent.IsStopped = false;
    }

    /// <summary>Turns toward where the navigation agent wants to walk, by <paramref name="t"/> of the way.</summary>
    protected void FaceWalkingDirection(float t)
    {
        var sm = _zombieStateMachine!;
        var agent = sm.NavAgent;
        if (sm.useRootRotation || agent == null)
            return;
        var v = agent.DesiredVelocity;
        v.Y = 0f;
        if (v.LengthSquared() < 1e-8f)
            return;
        var look = SafeLookRotation(v, sm.Transform.Rotation);
        sm.Transform.Rotation = MathUtil.Slerp(sm.Transform.Rotation, look, t);
    }

    /// <summary>
    /// Eases the head's look toward the target while it stands within <paramref name="threshold"/> degrees ahead,
    /// and away from it otherwise.
    /// </summary>
    protected void LookAtTarget(ref float currentWeight, float weight, float threshold)
    {
        var sm = _zombieStateMachine;
        var animator = sm?.Animator;
        if (sm == null || animator == null)
            return;
        var toTarget = sm.targetPosition - sm.Transform.Position;
        float dt = DeltaTime;
        if (toTarget.LengthSquared() > 1e-6f && MathUtil.Angle(sm.Transform.Forward, toTarget) < threshold)
        {
            animator.SetLookAtPosition(sm.targetPosition + Vector3.UnitY);
            currentWeight = MathUtil.Lerp(currentWeight, weight, dt);
        }
        else
            currentWeight = MathUtil.Lerp(currentWeight, 0f, dt);
        animator.SetLookAtWeight(currentWeight);
    }

    /// <summary>A rotation looking along <paramref name="direction"/>; <paramref name="fallback"/> for a zero direction (never NaN).</summary>
    public static Quaternion SafeLookRotation(Vector3 direction, Quaternion fallback)
    {
        if (direction.LengthSquared() < 1e-10f || !float.IsFinite(direction.LengthSquared()))
            return fallback;
        var q = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        return float.IsFinite(q.X) && float.IsFinite(q.W) ? q : fallback;
    }
}
