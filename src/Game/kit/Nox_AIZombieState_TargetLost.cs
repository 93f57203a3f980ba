using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The search after the player hid: the enemy walks to one free search point of the hiding place (or stays where
/// it stands without any), waits there, lays its trap and goes back to its route with a trap planned.
/// </summary>
public class Nox_AIZombieState_TargetLost : Nox_AIZombieState
{
    /// <summary>Shortest and longest search, seconds.</summary>
    [Serialized] float m_MinStateTime = 10f;
    [Serialized] float m_MaxStateTime = 25f;

    /// <summary>Walking speed while searching, metres per second.</summary>
    [Serialized] float m_Speed = 1f;

    /// <summary>Chance that a laid trap also plans a trap for the next patrol.</summary>
    [Serialized] float m_PatrolTrapChance = 0.5f;

    /// <summary>Longest wait at a search point before the trap, seconds.</summary>
    [Serialized] float m_MaxSpawnTrapTime = 5f;

    float m_StateEndTime;
    float m_SpawnTrapTime;
    readonly List<Vector3> m_Waypoints = new(8);
    Vector3 m_Destination;
    Player? m_PlayerTarget;

    /// <summary>Search points still to visit.</summary>
    public IReadOnlyList<Vector3> Waypoints => m_Waypoints;

    /// <summary>The search point being walked to; zero for none.</summary>
    public Vector3 Destination => m_Destination;

    /// <summary>Every point walked to, in order (the debug view and the tests read it).</summary>
    public List<Vector3> Visited { get; } = new(32);

    public override AIStateType GetStateType() => AIStateType.TargetLost;

    /// <summary>
    /// Makes room, at set-up, for the search points of a level with <paramref name="points"/> of them: points left
    /// from earlier searches stay, so a search in play that adds a place's points to them grows no list.
    /// </summary>
    public void PrepareSearch(int points) => m_Waypoints.EnsureCapacity(2 * points);

    public override void OnEnterState()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return;
        m_StateEndTime = TimeSinceLevelLoad + Random.Range(m_MinStateTime, m_MaxStateTime);
        m_PlayerTarget = sm.Director?.Player;
        LoadWaypoints();
        sm.StopNavMeshAgent();
        StandardEntry();
        sm.SetSpeed(0f);
        sm.ClearTarget();
        sm.StopNavMeshAgent();
        m_SpawnTrapTime = 0f;
        SetNextDestination();
    }

    /// <summary>Adds the search points of the hiding place the player is in; points left from an earlier search stay.</summary>
    public void LoadWaypoints()
    {
        var place = m_PlayerTarget?.HidingPlace;
        if (place == null || m_PlayerTarget == null || !m_PlayerTarget.IsHidden)
            return;
        var points = place.AIWaypoints;
        for (int i = 0; i < points.Length; i++)
            if (points[i] != null)
                m_Waypoints.Add(points[i].Transform.Position);
    }

    public void SetNextDestination()
    {
        var sm = _zombieStateMachine!;
        m_Destination = GetRandomWaypoint();
        if (m_Destination == Vector3.Zero)
            return;
        if (Visited.Count >= 32)
            Visited.RemoveAt(0);
        Visited.Add(m_Destination);
        sm.SetTarget(AITargetType.Waypoint, null, m_Destination, Vector3.Distance(m_Destination, sm.Transform.Position));
        var agent = sm.NavAgent;
        if (agent == null)
            return;
        agent.IsStopped = false;
        agent.SetDestination(m_Destination);
    }

    /// <summary>A free search point (taken off the list), the enemy's own spot without points, or zero when every point is taken.</summary>
    public Vector3 GetRandomWaypoint()
    {
        var sm = _zombieStateMachine!;
        if (m_Waypoints.Count > 0)
        {
            Random.Shuffle(m_Waypoints);
            for (int i = m_Waypoints.Count - 1; i >= 0; i--)
            {
                var p = m_Waypoints[i];
                if (!sm.IsTrapPositionValid(p))
                    continue;
                m_Waypoints.RemoveAt(i);
                return p;
            }
            return Vector3.Zero;
        }
        int mask = sm.NavAgent?.AreaMask ?? NavMesh.AllAreas;
        return NavMesh.SamplePosition(sm.Transform.Position, out var hit, Nox_AIStateMachine.TARGET_SNAP_DISTANCE, mask) ? hit.Position : Vector3.Zero;
    }

    public override AIStateType OnUpdate()
    {
        var sm = _zombieStateMachine;
        if (sm == null)
            return AIStateType.Idle;
        var player = sm.Director?.Player;
        if (player == null || !player.IsAlive)
            return AIStateType.Idle;
        if (Seen && m_PlayerTarget != null && !m_PlayerTarget.IsHidden)
            return ChaseAnswer();
        if (Heard || sm.targetType == AITargetType.Audio)
        {
            sm.SetTarget(sm.AudioThreat);
            return AIStateType.Alerted;
        }
        TrySpawnTrap();
        if (m_Destination == Vector3.Zero)
        {
            sm.IsTrapSpawnPlanned = true;
            return AIStateType.Alerted;
        }
        var agent = sm.NavAgent;
        if (agent != null && agent.PathPending)
        {
            sm.SetSpeed(0f);
            return AIStateType.TargetLost;
        }
        float now = TimeSinceLevelLoad;
        if (m_SpawnTrapTime < now)
            sm.SetSpeed(m_Speed);
        FaceWalkingDirection(DeltaTime);
        // the destination is set again only when the agent lost it, so no path is planned every frame
        if (agent != null && (!agent.HasPath || Vector3.DistanceSquared(agent.Destination, m_Destination) > 0.01f))
            agent.SetDestination(m_Destination);
        if (now > m_StateEndTime)
        {
            SendToRoute();
            return AIStateType.Alerted;
        }
        return AIStateType.TargetLost;
    }

    public override void OnDestinationReached(bool isReached)
    {
        var sm = _zombieStateMachine;
        if (sm == null || !isReached || m_SpawnTrapTime > 0f)
            return;
        sm.SetSpeed(0f);
        m_SpawnTrapTime = TimeSinceLevelLoad + Random.Range(1f, m_MaxSpawnTrapTime);
    }

    public void TrySpawnTrap()
    {
        var sm = _zombieStateMachine!;
        float now = TimeSinceLevelLoad;
        if (m_Destination == Vector3.Zero || m_SpawnTrapTime <= 0f || m_SpawnTrapTime > now)
            return;
        m_SpawnTrapTime = 0f;
        sm.SpawnTrap(m_Destination);
        if (Random.Value <= m_PatrolTrapChance)
            sm.IsTrapSpawnPlanned = true;
        m_Destination = Vector3.Zero;
    }
}
