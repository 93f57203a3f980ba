using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay.AI;

namespace Game.Gameplay;

/// <summary>
/// The hostile agent of a mode: the zombie in Normal, the butcher in Dark. Its mind is the state machine beside
/// it; the agent hears every noise of the level for it, sounds its attack, takes the commands of other parts
/// (stop, resume, teleport, forget the target) and walks it across doorways, opening only the doors it may open.
/// </summary>
public class Enemy : Agent
{
    /// <summary>Seconds without progress along a path or a link after which the enemy plans again.</summary>
    public const float STUCK_TIME = 3f;

    /// <summary>Seconds the enemy waits for a door it opened to swing out of the way.</summary>
    public const float DOOR_SWING_TIME = 1f;

    /// <summary>The point a seized player's view is turned to; the body's head bone when not set.</summary>
    [Serialized] Transform? m_LookAt;

    /// <summary>Clips of which one plays when the enemy attacks or taunts (a scream, a chainsaw's rev).</summary>
    [Serialized] SoundData m_AttackSounds = new();

    /// <summary>The rounds the enemy may walk; wherever it is sent it takes the first one it can reach from there.</summary>
    [Serialized] List<Nox_AIWaypointNetwork> m_WaypointNetworks = new();

    Nox_AIZombieStateMachine? m_AIStateMachine;
    readonly OffMeshLinkTraversal m_Traversal = new();
    NavLinkData m_DoorLink;
    float m_DoorWaitUntil = -1f;
    Action<object?, object?>? m_OnNoiseAppeared;
    Vector3 m_ProgressPosition;
    float m_ProgressTimer;
    int m_StuckCount;

    public Transform LookAt => m_LookAt ?? GetComponent<HumanoidRig>()?.GetBone(HumanBone.Head) ?? Transform;
    public Nox_AIZombieStateMachine? AIStateMachine => m_AIStateMachine;
    public override float Health => m_AIStateMachine?.health ?? 0f;
    public override float Speed => m_AIStateMachine?.speed ?? 0f;

    /// <summary>Whether a link crossing (or the wait for a door) is under way.</summary>
    public bool IsCrossingLink => m_Traversal.IsRunning || m_DoorWaitUntil >= 0f;

    /// <summary>How many times the enemy planned again after getting stuck.</summary>
    public int ReplanCount { get; private set; }

    // ---- agent hooks ----

    public override void OnInitialized()
    {
        base.OnInitialized();
        m_AIStateMachine = GetComponent<Nox_AIZombieStateMachine>();
        m_AIStateMachine?.PrepareMachine();
        if (NavAgent != null)
            NavAgent.AutoTraverseLinks = false;
        m_OnNoiseAppeared ??= OnNoiseAppeared;
        Messages.Subscribe(MessageID.Noise.Appeared, this, m_OnNoiseAppeared);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_OnNoiseAppeared != null && Messages.IsInitialized)
            Messages.Unsubscribe(MessageID.Noise.Appeared, this, m_OnNoiseAppeared);
    }

    public override void OnSpawn(SpawnPoint spawnPoint)
    {
        base.OnSpawn(spawnPoint);
        TeleportTo(spawnPoint.Position);
    }

    /// <summary>Sent to another point (back to the start after a death, away after getting up).</summary>
    public override void OnRespawn(SpawnPoint spawnPoint)
    {
        base.OnRespawn(spawnPoint);
        Transform.Rotation = MathUtil.LookRotation(spawnPoint.Forward);
        TeleportTo(spawnPoint.Position);
    }

    public override void OnAttack()
    {
        base.OnAttack();
        var clip = m_AttackSounds.GetRandomClip();
        if (clip != null && Audio != null)
            Audio.PlayOneShot(clip, 1f);
        Messages.Send(MessageID.Enemy.Attack, this, null);
    }

    public override void OnTaunt(int type)
    {
        base.OnTaunt(type);
        Attack();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        float dt = Host.Time.DeltaTime;
        UpdateLinkCrossing();
        WatchProgress(dt);
    }

    // ---- hearing ----

    /// <summary>Every noise of the level (within the difficulty's hearing range) becomes the audio threat; the sender marks the place.</summary>
    void OnNoiseAppeared(object? sender, object? data)
    {
        if (sender is not IAttractivePoint point || m_AIStateMachine == null || !IsSpawned)
            return;
        var source = point.Transform;
        if (source == null || source.SceneObject.IsDestroyed)
            return;
        var position = source.Position;
        var collider = source.SceneObject.GetComponent<Collider>();
        int mask = NavAgent?.AreaMask ?? NavMesh.AllAreas;
        if (NavMesh.SamplePosition(position, out var hit, Nox_AIStateMachine.TARGET_SNAP_DISTANCE, mask))
            position = hit.Position;
        float distance = Vector3.Distance(Transform.Position, position);
        float range = m_AIStateMachine.HearingRange;
        if (range > 0f && distance > range)
            return;
        m_AIStateMachine.AudioThreat.Set(AITargetType.Audio, collider, position, distance);
    }

    // ---- commands ----

    public void Stop()
    {
        if (NavAgent != null && NavAgent.IsActiveAndEnabled)
            NavAgent.IsStopped = true;
    }

    public void Resume()
    {
        if (NavAgent != null && NavAgent.IsActiveAndEnabled)
            NavAgent.IsStopped = false;
    }

    /// <summary>Forgets every target and restarts the mind in Idle.</summary>
    public void ClearTarget()
    {
        if (m_AIStateMachine == null)
            return;
        m_AIStateMachine.ClearTarget();
        m_AIStateMachine.AudioThreat.Clear();
        m_AIStateMachine.VisualThreat.Clear();
        m_AIStateMachine.ClearState();
    }

    /// <summary>Moves the enemy onto the mesh near <paramref name="position"/> (a doorway being crossed is finished first); without mesh within 1.5 m it stays.</summary>
    public void TeleportTo(Vector3 position)
    {
        ClearTarget();
        var nav = NavAgent;
        if (nav != null && nav.IsOnNavLink)
        {
            m_Traversal.Stop();
            m_DoorWaitUntil = -1f;
            nav.CompleteNavLink();
        }
        // a level without any navigation mesh still places its enemy where it is sent
        if (!NavMesh.HasMesh)
        {
            Transform.Position = position;
            return;
        }
        int mask = nav?.AreaMask ?? NavMesh.AllAreas;
        if (!NavMesh.SamplePosition(position, out var hit, 1.5f, mask))
            return;
        nav?.Warp(hit.Position);
        Transform.Position = hit.Position;
        if (nav != null)
        {
            nav.Enabled = false;
            nav.Enabled = true;
        }
        m_ProgressPosition = hit.Position;
        m_ProgressTimer = 0f;
        m_StuckCount = 0;
        ChooseRoute();
    }

    readonly NavPath m_RoutePath = new();

    /// <summary>Takes the first of the level's rounds with a point reachable from where the enemy stands.</summary>
    void ChooseRoute()
    {
        var nav = NavAgent;
        if (m_AIStateMachine == null || nav == null || m_WaypointNetworks.Count == 0)
            return;
        for (int i = 0; i < m_WaypointNetworks.Count; i++)
        {
            var network = m_WaypointNetworks[i];
            if (network == null)
                continue;
            network.EnsureReady();
            var points = network.Waypoints;
            for (int k = 0; k < points.Count; k++)
            {
                if (points[k] == null || !nav.CalculatePath(points[k].Position, m_RoutePath) || m_RoutePath.Status != NavPathStatus.Complete)
                    continue;
                m_AIStateMachine.WaypointNetwork = network;
                return;
            }
        }
    }

    /// <summary>Immediate knock-down, for a kill zone.</summary>
    public void Kill() => m_AIStateMachine?.Kill();

    // ---- doorways ----

    void UpdateLinkCrossing()
    {
        var nav = NavAgent;
        if (nav == null || !nav.IsActiveAndEnabled)
            return;
        if (m_Traversal.IsRunning)
        {
            m_Traversal.Step(Host.Time.DeltaTime);
            return;
        }
        if (m_DoorWaitUntil >= 0f)
        {
            if (Host.Time.TimeSinceLevelLoad < m_DoorWaitUntil)
                return;
            m_DoorWaitUntil = -1f;
            if (nav.IsOnNavLink)
                m_Traversal.Begin(this, m_DoorLink);
            return;
        }
        if (!nav.IsOnNavLink)
            return;
        var data = nav.CurrentLinkData;
        var door = FindDoor(data);
        // an open doorway, or a door standing open, is simply walked through
        if (door == null || door.IsOpen)
        {
            m_Traversal.Begin(this, data);
            return;
        }
        // a closed door: only one the enemy may use, opened, then crossed once it has swung out of the way
        if (door.IsUsableByAI && door.Interact(this))
        {
            m_DoorLink = data;
            m_DoorWaitUntil = Host.Time.TimeSinceLevelLoad + DOOR_SWING_TIME;
        }
    }

    /// <summary>The door of a doorway link: on the link's object or among its children.</summary>
    public static OpenableInteractiveObject? FindDoor(NavLinkData data)
    {
        var obj = data.SceneObject;
        if (obj == null)
            return null;
        return obj.GetComponent<OpenableInteractiveObject>() ?? obj.GetComponentInChildren<OpenableInteractiveObject>();
    }

    /// <summary>Whether the enemy may cross <paramref name="data"/>'s doorway: no door, a door standing open, or a closed one it may open.</summary>
    public static bool CanCross(NavLinkData data)
    {
        var door = FindDoor(data);
        return door == null || door.IsOpen || (door.IsUsableByAI && !door.IsFinished);
    }

    // ---- getting unstuck ----

    // a door it may not open, a body in the way or a path that leads nowhere: after a few seconds without progress
    // the enemy steps off the link and plans again (the same goal once, then the next waypoint)
    void WatchProgress(float dt)
    {
        var nav = NavAgent;
        var pos = Transform.Position;
        bool trying = nav != null && nav.IsActiveAndEnabled && !nav.IsStopped && m_AIStateMachine != null
            && m_AIStateMachine.speed > 0.05f && GameplayDirector != null && GameplayDirector.IsGameRunning
            && (nav.IsOnNavLink || (nav.HasPath && nav.DesiredVelocity.LengthSquared() > 1e-4f));
        if (!trying || Vector3.DistanceSquared(pos, m_ProgressPosition) > 0.3f * 0.3f)
        {
            if (trying)
                m_StuckCount = 0;
            m_ProgressPosition = pos;
            m_ProgressTimer = 0f;
            return;
        }
        m_ProgressTimer += dt;
        if (m_ProgressTimer < STUCK_TIME)
            return;
        m_ProgressTimer = 0f;
        Replan();
    }

    void Replan()
    {
        var nav = NavAgent!;
        var goal = nav.Destination;
        ReplanCount++;
        if (nav.IsOnNavLink)
        {
            m_Traversal.Stop();
            m_DoorWaitUntil = -1f;
            nav.Warp(Transform.Position);
        }
        m_StuckCount++;
        if (m_StuckCount == 1)
        {
            nav.ResetPath();
            nav.SetDestination(goal);
            return;
        }
        m_StuckCount = 0;
        m_AIStateMachine?.RestartOnRoute();
    }
}
