using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The mind of an AI agent: a registry of state components next to it, the current state asked every frame
/// what should run next, two threat slots filled by perception (seen now, last heard), the current target
/// marked by a trigger the agent walks into, the sensor sphere, root-motion requests from animation states
/// and the patrol route.
/// </summary>
public class Nox_AIStateMachine : AgentComponent, ITriggerReceiver, IRootMotionReceiver, IAnimationIKReceiver
{
    /// <summary>Waypoints nearer than this are never picked, so the agent does not choose the point it stands on.</summary>
    public const float MIN_WAYPOINT_DISTANCE = 3f;

    /// <summary>How far from a requested point the navigation mesh is looked for.</summary>
    public const float TARGET_SNAP_DISTANCE = 2f;

    // ---- designer fields ----

    /// <summary>The state the agent starts in.</summary>
    [Serialized] protected AIStateType _currentStateType = AIStateType.Idle;

    /// <summary>The hip bone of the skeleton: the ragdoll's bones are looked for under it.</summary>
    [Serialized] protected Transform? _rootBone;

    /// <summary>Which hip axis points out of the body's front.</summary>
    [Serialized] protected AIBoneAlignmentType _rootBoneAlignment = AIBoneAlignmentType.ZAxis;

    /// <summary>A sphere trigger that marks the current target; it leaves the agent's hierarchy when the agent is created.</summary>
    [Serialized] protected SphereCollider? _targetTrigger;

    /// <summary>The perception sphere, a trigger with a sensor component, riding on the agent.</summary>
    [Serialized] protected SphereCollider? _sensorTrigger;

    /// <summary>Where sight starts (the head).</summary>
    [Serialized] protected Transform? _eyes;

    /// <summary>The patrol route.</summary>
    [Serialized] protected Nox_AIWaypointNetwork? _waypointNetwork;

    /// <summary>Visit the route's points at random instead of in order.</summary>
    [Serialized] protected bool _randomPatrol;

    /// <summary>Radius of the target trigger for most targets, metres.</summary>
    [Serialized] protected float _stoppingDistance = 1f;

    /// <summary>Distance at which the player is within striking reach, metres.</summary>
    [Serialized] protected float _meleeRange = 1.5f;

    /// <summary>Distance within which the player is noticed without being looked at, metres.</summary>
    [Serialized] protected float _autoDetectRange = 4f;

    // ---- runtime state ----

    public AITarget VisualThreat;
    public AITarget AudioThreat;

    protected Nox_AIState? _currentState;
    protected readonly Dictionary<AIStateType, Nox_AIState> _states = new();
    protected AITarget _target;
    protected int _rootPositionRefCount;
    protected int _rootRotationRefCount;
    protected bool _isTargetReached;
    protected readonly List<PhysicsBody> _bodyParts = new();
    protected int _aiBodyPartLayer = -1;
    protected bool _cinematicEnabled;
    protected int _currentWaypoint = -1;

    protected AnimationController? _animator;
    protected NavMeshAgent? _navAgent;
    protected Collider? _collider;

    readonly List<Transform> m_ValidWaypoints = new(16);
    Transform? m_CurrentWaypointTransform;
    bool m_TargetTriggerActive;
    float m_TriggerRetryAt;
    readonly List<Nox_AIState> m_StateScratch = new(16);
    readonly List<PhysicsBody> m_BodyScratch = new(32);
    readonly NavPath m_PathScratch = new();
    bool m_Created;
    bool m_Prepared;
    readonly List<Nox_AIStateMachineLink> m_Links = new(4);

    static readonly string[] s_StateNames = BuildStateNames();

    // ---- accessors ----

    public bool isTargetReached => _isTargetReached;
    public bool inMeleeRange => GetIsInMeleeRange();
    public AnimationController? Animator => _animator;
    public NavMeshAgent? NavAgent => _navAgent;
    public Collider? AgentCollider => _collider;
    public Transform? eyes => _eyes;
    public SphereCollider? SensorTrigger => _sensorTrigger;
    public SphereCollider? TargetTrigger => _targetTrigger;
    /// <summary>The patrol route; changing it starts the new route from its first pick.</summary>
    [NotSerialized]
    public Nox_AIWaypointNetwork? WaypointNetwork
    {
        get => _waypointNetwork;
        set
        {
            if (ReferenceEquals(_waypointNetwork, value))
                return;
            _waypointNetwork = value;
            _currentWaypoint = -1;
            m_CurrentWaypointTransform = null;
        }
    }
    public bool useRootPosition => _rootPositionRefCount > 0;
    public bool useRootRotation => _rootRotationRefCount > 0;
    public int RootPositionRequests => _rootPositionRefCount;
    public int RootRotationRequests => _rootRotationRefCount;
    public AITargetType targetType => _target.type;
    public Vector3 targetPosition => _target.position;
    public AITarget Target => _target;
    public int targetColliderID => _target.collider != null ? _target.collider.InstanceId : -1;
    public AIStateType CurrentState => _currentState != null ? _currentState.GetStateType() : AIStateType.None;
    public AIStateType CurrentStateType => _currentStateType;
    public float AutoDetectRange => _autoDetectRange;
    public float MeleeRange => _meleeRange;
    public int CurrentWaypointIndex => _currentWaypoint;

    /// <summary>Whether the last waypoint handed out could be made the target (a path leads there).</summary>
    public bool LastWaypointAccepted { get; private set; }
    public IReadOnlyList<PhysicsBody> BodyParts => _bodyParts;
    public IReadOnlyList<Transform> ValidWaypoints => m_ValidWaypoints;

    [NotSerialized]
    public bool cinematicEnabled
    {
        get => _cinematicEnabled;
        set => _cinematicEnabled = value;
    }

    [NotSerialized]
    public bool RandomPatrol
    {
        get => _randomPatrol;
        set => _randomPatrol = value;
    }

    public Vector3 sensorPosition
    {
        get
        {
            if (_sensorTrigger == null)
                return Vector3.Zero;
            var t = _sensorTrigger.Transform;
            var s = t.LossyScale;
            var c = _sensorTrigger.Center;
            return t.Position + new Vector3(c.X * s.X, c.Y * s.Y, c.Z * s.Z);
        }
    }

    public float sensorRadius
    {
        get
        {
            if (_sensorTrigger == null)
                return 0f;
            var s = _sensorTrigger.Transform.LossyScale;
            return _sensorTrigger.Radius * MathF.Max(MathF.Max(s.X, s.Y), s.Z);
        }
    }

    /// <summary>The director's player, or none.</summary>
    protected Player? DirectorPlayer => Owner?.GameplayDirector?.Player;

    /// <summary>The name written to the trace for a state type.</summary>
    public static string StateName(AIStateType type) => (int)type >= 0 && (int)type < s_StateNames.Length ? s_StateNames[(int)type] : "Unknown";

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        EnsureCreated();
    }

    /// <summary>Caches the components beside the machine and the ragdoll's bones; safe to call again.</summary>
    void EnsureCreated()
    {
        if (m_Created)
            return;
        m_Created = true;
        _animator = GetComponent<AnimationController>();
        FindRigBones();
        _navAgent = GetComponent<NavMeshAgent>();
        _collider = FindOwnCollider();
        _aiBodyPartLayer = Host.Layers.NameToLayer("AI Body Part");
        _bodyParts.Clear();
        if (_rootBone != null && _aiBodyPartLayer >= 0)
        {
            m_BodyScratch.Clear();
            _rootBone.SceneObject.GetComponentsInChildren(m_BodyScratch);
            for (int i = 0; i < m_BodyScratch.Count; i++)
                if (m_BodyScratch[i].SceneObject.Layer == _aiBodyPartLayer)
                    _bodyParts.Add(m_BodyScratch[i]);
            m_BodyScratch.Clear();
        }
        // the target marks a place in the level: it must not walk along with the agent
        if (_targetTrigger != null)
        {
            if (_targetTrigger.Transform.IsChildOf(Transform))
                _targetTrigger.Transform.SetParent(null, keepWorld: true);
            ParkTargetTrigger();
        }
    }

    /// <summary>Eyes and hips left unset are the body's head and hip bones (a built body has no bones in its file).</summary>
    protected void FindRigBones()
    {
        if (_eyes != null && _rootBone != null)
            return;
        var rig = GetComponent<HumanoidRig>();
        if (rig == null)
            return;
        _eyes ??= rig.GetBone(HumanBone.Head);
        _rootBone ??= rig.GetBone(HumanBone.Hips);
    }

    Collider? FindOwnCollider()
    {
        var own = GetComponent<CapsuleCollider>();
        return own != null ? own : GetComponent<Collider>();
    }

    public override void OnStart()
    {
        base.OnStart();
        StartMachine();
    }

    /// <summary>
    /// Makes ahead what the first frame would otherwise make: room for the state registry and its key comparer.
    /// The agent calls it when the level is set up, so the frame the level starts in builds
    /// nothing; safe to call again.
    /// </summary>
    public void PrepareMachine()
    {
        EnsureCreated();
        if (m_Prepared)
            return;
        m_Prepared = true;
        m_StateScratch.Clear();
        SceneObject.GetComponents(m_StateScratch);
        _states.EnsureCapacity(m_StateScratch.Count);
        m_StateScratch.Clear();
        // the registry's key comparer is made on its first look-up
        _ = _states.ContainsKey(_currentStateType);
        OnPrepareMachine();
    }

    /// <summary>What a kind of machine makes ahead besides, once.</summary>
    protected virtual void OnPrepareMachine() { }

    /// <summary>Builds the state registry and enters the start state (before the first frame).</summary>
    protected virtual void StartMachine()
    {
        PrepareMachine();
        FindRigBones();
        if (_sensorTrigger != null)
        {
            var sensor = _sensorTrigger.GetComponent<Nox_AISensor>();
            if (sensor != null)
                sensor.parentStateMachine = this;
        }

        m_StateScratch.Clear();
        SceneObject.GetComponents(m_StateScratch);
        for (int i = 0; i < m_StateScratch.Count; i++)
        {
            var state = m_StateScratch[i];
            var type = state.GetStateType();
            if (_states.ContainsKey(type))
                continue;
            _states.Add(type, state);
            state.SetStateMachine(this);
        }
        m_StateScratch.Clear();

        if (_states.TryGetValue(_currentStateType, out var start))
        {
            _currentState = start;
            _currentState.OnEnterState();
            OnStateChanged();
        }

        if (_animator != null)
        {
            _animator.GetBehaviours(m_Links);
            for (int i = 0; i < m_Links.Count; i++)
                m_Links[i].stateMachine = this;
            m_Links.Clear();
        }
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        VisualThreat.Clear();
        if (_target.type != AITargetType.None)
        {
            _target.distance = Vector3.Distance(Transform.Position, _target.position);
            RetryTargetTrigger();
        }
        _isTargetReached = false;
    }

    // a target adopted where no path could be planned (the agent was crossing a doorway, say) would never be
    // reached: its trigger is placed again a few times a second until a path exists
    void RetryTargetTrigger()
    {
        if (m_TargetTriggerActive || _targetTrigger == null)
            return;
        float now = Host.Time.Time;
        if (now < m_TriggerRetryAt)
            return;
        m_TriggerRetryAt = now + 0.25f;
        SetTargetTrigger(_target.position, _stoppingDistance);
    }

    public override void OnUpdate() => StateStep();

    /// <summary>Asks the current state for the next one and switches when it differs.</summary>
    protected void StateStep()
    {
        if (_currentState == null)
            return;
        var next = _currentState.OnUpdate();
        if (next == _currentStateType)
            return;
        if (_states.TryGetValue(next, out var state) || _states.TryGetValue(AIStateType.Idle, out state))
        {
            _currentState.OnExitState();
            state.OnEnterState();
            _currentState = state;
        }
        _currentStateType = next;
        OnStateChanged();
    }

    /// <summary>The registered state of <paramref name="type"/>, or null.</summary>
    public Nox_AIState? GetState(AIStateType type) => _states.TryGetValue(type, out var state) ? state : null;

    /// <summary>Leaves the current state for <paramref name="type"/> at once, if the registry has it.</summary>
    public void ForceState(AIStateType type)
    {
        if (!_states.TryGetValue(type, out var state))
            return;
        _currentState?.OnExitState();
        _currentState = state;
        state.OnEnterState();
        _currentStateType = type;
        OnStateChanged();
    }

    /// <summary>Reports the running state on the message bus (the trace shows the enemy's course).</summary>
    protected void OnStateChanged() => Messages.Send(MessageID.Enemy.State, this, StateName(_currentStateType));

    // ---- target trigger ----

    public void OnTriggerEnter(Collider other)
    {
        if (!IsTargetContact(other))
            return;
        _isTargetReached = true;
        _currentState?.OnDestinationReached(true);
    }

    public void OnTriggerStay(Collider other)
    {
        if (!IsTargetContact(other))
            return;
        _currentState?.OnDestinationReached(true);
        _isTargetReached = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (_targetTrigger == null || !ReferenceEquals(other, _targetTrigger))
            return;
        _isTargetReached = false;
        _currentState?.OnDestinationReached(false);
    }

    // the sensor rides on the agent's body, so its contacts arrive here too: only the agent's own capsule counts
    bool IsTargetContact(Collider other)
    {
        if (_targetTrigger == null || !ReferenceEquals(other, _targetTrigger) || !m_TargetTriggerActive || !_targetTrigger.IsActiveAndEnabled)
            return false;
        float reach = _targetTrigger.Radius + (_collider is CapsuleCollider capsule ? capsule.Radius : 0.3f);
        var d = _targetTrigger.Transform.Position - Transform.Position;
        return d.X * d.X + d.Z * d.Z <= reach * reach && MathF.Abs(d.Y) <= 2.5f;
    }

    /// <summary>A sensor event (any collider in the perception sphere), handed to the current state.</summary>
    public virtual void OnTriggerEvent(AITriggerEventType type, Collider other) => _currentState?.OnTriggerEvent(type, other);

    // ---- animation ----

    public void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        _currentState?.OnAnimatorUpdated(deltaPosition, Transform.Rotation * deltaRotation);
    }

    public void OnAnimationIK(AnimationController controller, int layerIndex) => _currentState?.OnAnimatorIKUpdated();

    public void AddRootMotionRequest(int rootPosition, int rootRotation)
    {
        _rootPositionRefCount += rootPosition;
        _rootRotationRefCount += rootRotation;
    }

    public virtual void TakeDamage(Vector3 position, Vector3 force, int damage, PhysicsBody? bodyPart, int hitDirection) { }

    // ---- targets ----

    public void SetTarget(AITargetType t, Collider? c, Vector3 p, float d)
    {
        if (SetTargetTrigger(p, _stoppingDistance))
            _target.Set(t, c, p, d);
    }

    public void SetTarget(AITargetType t, Collider? c, Vector3 p, float d, float s)
    {
        if (SetTargetTrigger(p, s))
            _target.Set(t, c, p, d);
    }

    /// <summary>Adopts a threat as the target, even where the trigger cannot follow.</summary>
    public void SetTarget(AITarget t)
    {
        SetTargetTrigger(t.position, _stoppingDistance);
        _target = t;
    }

    public void ClearTarget()
    {
        _target.Clear();
        ParkTargetTrigger();
    }

    // switching a collider off and on rebuilds its physics shape; the trigger is parked far below the level
    // instead, so clearing and setting targets allocates nothing
    static readonly Vector3 TriggerParking = new(0f, -10000f, 0f);

    void ParkTargetTrigger()
    {
        m_TargetTriggerActive = false;
        if (_targetTrigger != null && _targetTrigger.Transform.Position != TriggerParking)
            _targetTrigger.Transform.Position = TriggerParking;
    }

    /// <summary>The target trigger marks a target (it is parked out of the level otherwise).</summary>
    public bool IsTargetTriggerActive => m_TargetTriggerActive && _targetTrigger != null;

    public void ClearAllTargets()
    {
        ClearTarget();
        VisualThreat.Clear();
        AudioThreat.Clear();
    }

    public bool SetTargetTrigger(Vector3 targetPosition, float radius)
    {
        if (_targetTrigger == null)
            return false;
        int mask = _navAgent?.AreaMask ?? NavMesh.AllAreas;
        if (!NavMesh.SamplePosition(targetPosition, out var hit, TARGET_SNAP_DISTANCE, mask))
            return false;
        if (_navAgent == null || !_navAgent.CalculatePath(hit.Position, m_PathScratch) || m_PathScratch.Status != NavPathStatus.Complete)
            return false;
        if (_targetTrigger.Radius != radius)
            _targetTrigger.Radius = radius;
        _targetTrigger.Transform.Position = hit.Position;
        m_TargetTriggerActive = true;
        return true;
    }

    public void NavAgentControl(bool positionUpdate, bool rotationUpdate)
    {
        if (_navAgent == null)
            return;
        _navAgent.UpdatePosition = positionUpdate;
        _navAgent.UpdateRotation = rotationUpdate;
    }

    // ---- waypoints ----

    public void GetValidWaypoints(List<Transform> result)
    {
        if (_waypointNetwork == null)
            return;
        _waypointNetwork.EnsureReady();
        var points = _waypointNetwork.Waypoints;
        if (points == null)
            return;
        var here = (Owner != null ? Owner.Transform : Transform).Position;
        for (int i = 0; i < points.Count; i++)
            if (points[i] != null && Vector3.Distance(points[i].Position, here) >= MIN_WAYPOINT_DISTANCE)
                result.Add(points[i]);
    }

    public void NextWaypoint()
    {
        int count = m_ValidWaypoints.Count;
        if (_randomPatrol && count >= 2)
        {
            int pick;
            do
                pick = Host.Random.Range(0, count);
            while (pick == _currentWaypoint);
            _currentWaypoint = pick;
        }
        else
        {
            _currentWaypoint = _currentWaypoint >= count - 1 ? 0 : _currentWaypoint + 1;
        }
    }

    /// <summary>
    /// The waypoint to walk to (the next one with <paramref name="increment"/>), made the target; the zero vector
    /// when no waypoint is eligible, in which case the target is left alone.
    /// </summary>
    public Vector3 GetWaypointPosition(bool increment)
    {
        m_ValidWaypoints.Clear();
        GetValidWaypoints(m_ValidWaypoints);
        int count = m_ValidWaypoints.Count;
        LastWaypointAccepted = false;
        if (count == 0 || _waypointNetwork == null)
            return Vector3.Zero;
        // the index follows the chosen point, not its place in a list whose members change as the agent moves
        if (m_CurrentWaypointTransform != null)
        {
            int kept = m_ValidWaypoints.IndexOfSame(m_CurrentWaypointTransform);
            if (kept >= 0)
                _currentWaypoint = kept;
        }
        // resuming: the point it was heading for stays the goal even where it no longer counts as eligible (the
        // agent stands within three metres of it, often just the other side of a wall)
        if (!increment && m_CurrentWaypointTransform != null && _currentWaypoint != -1 && !m_CurrentWaypointTransform.SceneObject.IsDestroyed
            && _waypointNetwork.Waypoints.ContainsSame(m_CurrentWaypointTransform) && !m_ValidWaypoints.ContainsSame(m_CurrentWaypointTransform))
        {
            var kept = m_CurrentWaypointTransform.Position;
            LastWaypointAccepted = SetTargetTrigger(kept, _stoppingDistance);
            if (LastWaypointAccepted)
                _target.Set(AITargetType.Waypoint, null, kept, Vector3.Distance(kept, Transform.Position));
            return kept;
        }
        if (_currentWaypoint == -1)
            _currentWaypoint = _randomPatrol ? Host.Random.Range(0, count) : 0;
        else if (increment)
            NextWaypoint();
        if (_currentWaypoint > count - 1 || _currentWaypoint < 0)
            _currentWaypoint = Host.Random.Range(0, count);
        var waypoint = m_ValidWaypoints[_currentWaypoint];
        m_CurrentWaypointTransform = waypoint;
        var p = waypoint.Position;
        LastWaypointAccepted = SetTargetTrigger(p, _stoppingDistance);
        if (LastWaypointAccepted)
            _target.Set(AITargetType.Waypoint, null, p, Vector3.Distance(p, Transform.Position));
        return p;
    }

    // ---- melee ----

    public bool GetIsInMeleeRange()
    {
        var player = DirectorPlayer;
        if (player == null || !player.IsAlive)
            return false;
        if (_target.IsPristine)
            return false;
        return Vector3.Distance(player.Position, Transform.Position) <= _meleeRange;
    }

    static string[] BuildStateNames()
    {
        var values = (AIStateType[])Enum.GetValues(typeof(AIStateType));
        int max = 0;
        for (int i = 0; i < values.Length; i++)
            max = Math.Max(max, (int)values[i]);
        var names = new string[max + 1];
        for (int i = 0; i < values.Length; i++)
            names[(int)values[i]] = values[i].ToString();
        return names;
    }
}
