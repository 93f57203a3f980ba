using System.Numerics;
using DuskHouse.Engine;
using Game.Settings;

namespace Game.Gameplay;

/// <summary>
/// The hostile enemy's machine (the zombie and the butcher): its sight and close-range detection, the animation
/// parameters that mirror its state, its navigation helpers, its taunt and its trap. It thinks only while the
/// director reports the game as running.
/// </summary>
public class Nox_AIZombieStateMachine : Nox_AIStateMachine
{
    /// <summary>How far from the enemy the navigation mesh is looked for when a trap is laid.</summary>
    public const float TRAP_SNAP_DISTANCE = 1f;

    // ---- designer fields ----

    /// <summary>Full opening angle of the sight cone, degrees (the difficulty may replace it).</summary>
    [Serialized] protected float _fov = 50f;

    /// <summary>Health while standing; 0 while knocked down.</summary>
    [Serialized] protected int _health = 100;

    /// <summary>Lower-body damage from which the enemy crawls.</summary>
    [Serialized] protected int _crawlThreshold = 90;

    /// <summary>Chance that an alerted enemy turns toward a heard noise rather than a random side (the difficulty may replace it).</summary>
    [Serialized] protected float _intelligence = 0.5f;

    /// <summary>Seconds of pose blending when getting up.</summary>
    [Serialized] protected float _reanimationBlendTime = 1.5f;

    /// <summary>Ground layers used to stand the body up where it fell.</summary>
    [Serialized] protected int _geometryLayers;

    /// <summary>Whether the requested speed also drives the navigation agent.</summary>
    [Serialized] protected bool _updateNavAgentSpeed = true;

    /// <summary>Seconds between two taunts.</summary>
    [Serialized] protected float _tauntReuseTime = 30f;

    /// <summary>Once set, hits always ragdoll instead of playing a hit reaction.</summary>
    [Serialized] public bool shouldRagdoll;

    /// <summary>Keep the debug damage display.</summary>
    [Serialized] public bool ShowDamageCanvas;

    /// <summary>Debug damage display; removed before the first frame unless shown.</summary>
    [Serialized] public SceneObject? DamageCanvas;

    // ---- runtime state ----

    protected int _lowerBodyDamage;
    protected int _upperBodyDamage;
    protected int _seeking;
    protected bool _feeding;
    protected int _attackType;
    protected int _tauntType;
    protected float _speed;
    protected float _tauntTime;
    protected AIBoneControlType _boneControlType = AIBoneControlType.Animated;
    protected bool _useDeadAnimation;
    bool m_CanTaunt;
    bool m_TrapSpawnPlanned;
    bool m_TrapWarned;
    bool m_KnockDownWarned;
    float m_HearingRange;
    // said at most once each, in play: made at load so saying them builds no text
    string m_NoTrapsLine = "";
    string m_NoKnockDownLine = "";
    readonly NavPath m_Path = new();

    static readonly int _speedHash = AnimationController.StringToHash("Speed");
    static readonly int _seekingHash = AnimationController.StringToHash("Seeking");
    static readonly int _feedingHash = AnimationController.StringToHash("Feeding");
    static readonly int _attackHash = AnimationController.StringToHash("Attack");
    static readonly int _crawlingHash = AnimationController.StringToHash("Crawling");
    static readonly int _hitTriggerHash = AnimationController.StringToHash("Hit");
    static readonly int _hitTypeHash = AnimationController.StringToHash("HitType");
    static readonly int _lowerBodyDamageHash = AnimationController.StringToHash("Lower Body Damage");
    static readonly int _upperBodyDamageHash = AnimationController.StringToHash("Upper Body Damage");
    static readonly int _reanimateFromBackHash = AnimationController.StringToHash("Reanimate From Back");
    static readonly int _reanimateFromFrontHash = AnimationController.StringToHash("Reanimate From Front");
    static readonly int _stateHash = AnimationController.StringToHash("State");
    static readonly int _tauntHash = AnimationController.StringToHash("Taunt");
    static readonly int _deadHash = AnimationController.StringToHash("Dead");

    // ---- accessors ----

    public float fov => _fov;
    public float intelligence => _intelligence;
    public bool canTaunt => m_CanTaunt;
    public bool isCrawling => _lowerBodyDamage >= _crawlThreshold;
    public AIBoneControlType BoneControlType => _boneControlType;

    /// <summary>How far a noise may be to be heard, metres; 0 hears the whole level.</summary>
    public float HearingRange => m_HearingRange;

    [NotSerialized] public int health { get => _health; set => _health = value; }
    [NotSerialized] public int attackType { get => _attackType; set => _attackType = value; }
    [NotSerialized] public int tauntType { get => _tauntType; set => _tauntType = value; }
    [NotSerialized] public bool feeding { get => _feeding; set => _feeding = value; }
    [NotSerialized] public int seeking { get => _seeking; set => _seeking = value; }
    [NotSerialized] public float speed { get => _speed; set => SetSpeed(value); }
    [NotSerialized] public bool IsTrapSpawnPlanned { get => m_TrapSpawnPlanned; set => m_TrapSpawnPlanned = value; }

    public GameplayDirector? Director => Owner?.GameplayDirector;

    // ---- lifecycle ----

    protected override void StartMachine()
    {
        base.StartMachine();
        UpdateAnimatorDamage();
        if (!ShowDamageCanvas && DamageCanvas != null)
        {
            World.Destroy(DamageCanvas);
            DamageCanvas = null;
        }
        _useDeadAnimation = _animator != null && _animator.HasParameter(_deadHash);
        m_CanTaunt = _animator != null && _animator.HasParameter(_tauntHash);
        // already taken when the level was set up, unless the difficulty changed since
        ApplyDifficulty(Director?.Difficulty);
    }

    /// <summary>Also makes its log lines, takes the difficulty's senses (a new sensor shape) and makes room for the search at set-up.</summary>
    protected override void OnPrepareMachine()
    {
        base.OnPrepareMachine();
        m_NoTrapsLine = EngineLog.Line($"{Name}: the level has no traps manager; the enemy lays no trap", this);
        m_NoKnockDownLine = EngineLog.Line($"{Name}: knock-down is not available yet; the enemy stays up", this);
        ApplyDifficulty(Director?.Difficulty);
        GetComponent<Nox_AIZombieState_TargetLost>()?.PrepareSearch(World.FindObjectsOfType<AI.AIWaypoint>().Length);
    }

    /// <summary>Takes the difficulty's sight, hearing and intelligence; a value left at 0 keeps the template's.</summary>
    public void ApplyDifficulty(DificultySettings? difficulty)
    {
        if (difficulty == null)
            return;
        if (difficulty.AIFieldOfView > 0f)
            _fov = difficulty.AIFieldOfView;
        if (difficulty.AIIntelligence >= 0f)
            _intelligence = Math.Clamp(difficulty.AIIntelligence, 0f, 1f);
        if (difficulty.AISightRange > 0f && _sensorTrigger != null)
        {
            var s = _sensorTrigger.Transform.LossyScale;
            float scale = MathF.Max(MathF.Max(s.X, s.Y), s.Z);
            _sensorTrigger.Radius = scale > 0f ? difficulty.AISightRange / scale : difficulty.AISightRange;
        }
        m_HearingRange = MathF.Max(0f, difficulty.AIHearingRange);
    }

    public override void OnUpdate()
    {
        var director = Director;
        if (director != null && director.IsGameRunning)
        {
            if (director.WaitForTutorial)
            {
                ClearAllTargets();
                StopNavMeshAgent();
                return;
            }
            StateStep();
            if (_animator != null)
            {
                _animator.SetFloat(_speedHash, _speed);
                _animator.SetBool(_feedingHash, _feeding);
                _animator.SetInteger(_seekingHash, _seeking);
                _animator.SetInteger(_attackHash, _attackType);
                _animator.SetInteger(_stateHash, (int)_currentStateType);
                if (m_CanTaunt)
                    _animator.SetInteger(_tauntHash, _tauntType);
            }
            return;
        }
        StopNavMeshAgent();
    }

    // ---- speed and navigation ----

    public void SetSpeed(float speed)
    {
        _speed = speed;
        if (_updateNavAgentSpeed && _navAgent != null)
            _navAgent.Speed = speed;
    }

    /// <summary>
    /// Sends the enemy toward <paramref name="position"/> or the nearest reachable point; returns where it was
    /// sent, or the zero vector when nothing was sent (callers read that as unreachable).
    /// </summary>
    public Vector3 SetDestination(Vector3 position)
    {
        if (_navAgent == null || !_navAgent.IsActiveAndEnabled)
            return Vector3.Zero;
        int mask = _navAgent.AreaMask;
        if (!NavMesh.SamplePosition(position, out var hit, TARGET_SNAP_DISTANCE, mask))
            return Vector3.Zero;
        var goal = hit.Position;
        if (!_navAgent.CalculatePath(goal, m_Path))
        {
            if (!NavMesh.SamplePosition(goal, out hit, 1.5f, mask))
                return Vector3.Zero;
            goal = hit.Position;
            _navAgent.CalculatePath(goal, m_Path);
        }
        switch (m_Path.Status)
        {
            case NavPathStatus.Complete:
                _navAgent.SetDestination(goal);
                return goal;
            case NavPathStatus.Partial when m_Path.CornerCount > 0:
                goal = m_Path.Corners[m_Path.CornerCount - 1];
                _navAgent.SetDestination(goal);
                return goal;
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>A straight path (no bend) leads to <paramref name="position"/>: close enough in path terms to seize.</summary>
    public bool IsPathValid(Vector3 position)
    {
        if (_navAgent == null)
            return false;
        return _navAgent.CalculatePath(position, m_Path) && m_Path.Status == NavPathStatus.Complete && m_Path.CornerCount < 3;
    }

    public void StopNavMeshAgent()
    {
        if (_navAgent != null && _navAgent.IsActiveAndEnabled)
            _navAgent.IsStopped = true;
    }

    // ---- taunt and trap ----

    /// <summary>True when a taunt may play now; consumes it.</summary>
    public bool GetIsTauntReady()
    {
        if (!m_CanTaunt || GetIsInMeleeRange())
            return false;
        var player = DirectorPlayer;
        if (player == null || Vector3.Distance(player.Position, Transform.Position) < 2f * _meleeRange)
            return false;
        float now = Host.Time.TimeSinceLevelLoad;
        if (_tauntTime > now)
            return false;
        _tauntTime = now + _tauntReuseTime;
        return true;
    }

    /// <summary>
    /// Lays a trap near <paramref name="position"/>. The level has no traps manager yet, so nothing is laid and
    /// the plan is dropped (said once in the log).
    /// </summary>
    public object? SpawnTrap(Vector3 position)
    {
        int mask = _navAgent?.AreaMask ?? NavMesh.AllAreas;
        if (!NavMesh.SamplePosition(position, out _, TRAP_SNAP_DISTANCE, mask))
            return null;
        if (!m_TrapWarned)
        {
            m_TrapWarned = true;
            EngineLog.Info(m_NoTrapsLine);
        }
        m_TrapSpawnPlanned = false;
        return null;
    }

    /// <summary>A trap may be laid here: always, while the level has no traps.</summary>
    public bool IsTrapPositionValid(Vector3 position) => true;

    // ---- close-range detection ----

    /// <summary>A living, unhidden player within the auto-detect range with nothing in between is noticed, whichever way the enemy faces.</summary>
    public void CheckIsPlayerInAutoDetectRange(int layerMask)
    {
        var player = DirectorPlayer;
        if (player == null || !player.IsAlive || player.IsHidden)
            return;
        var from = EyesPosition;
        var v = player.TargetPosition - from;
        float length = v.Length();
        if (length > _autoDetectRange || length < 1e-5f)
            return;
        if (!Physics.SphereCast(from, 0.1f, v / length, out var hit, length, layerMask, QueryTriggerInteraction.Ignore))
            return;
        if (!hit.Collider.CompareTag("Player"))
            return;
        // the player's own place rather than the cast's contact point, which a sweep may report at its start
        VisualThreat.Set(AITargetType.Visual_Player, hit.Collider, player.Position, length);
        AudioThreat.Clear();
    }

    public Vector3 EyesPosition => _eyes != null ? _eyes.Position : Transform.Position + new Vector3(0f, 1.6f, 0f);

    /// <summary>Restarts the Idle state and allows a taunt at once.</summary>
    public void ClearState()
    {
        _tauntTime = 0f;
        if (!_states.TryGetValue(AIStateType.Idle, out var idle))
            return;
        _currentState?.OnExitState();
        _currentState = idle;
        idle.OnEnterState();
    }

    /// <summary>Forgets every lead and heads for the next waypoint, turning toward it first (after getting stuck).</summary>
    public void RestartOnRoute()
    {
        ClearAllTargets();
        var p = GetWaypointPosition(true);
        if (_navAgent != null && _navAgent.IsActiveAndEnabled && p != Vector3.Zero)
        {
            _navAgent.SetDestination(p);
            _navAgent.IsStopped = false;
        }
        ForceState(AIStateType.Alerted);
    }

    // ---- damage hooks (knock-down and getting up arrive with the firearm) ----

    public void UpdateAnimatorDamage()
    {
        if (_animator == null)
            return;
        _animator.SetBool(_crawlingHash, isCrawling);
        _animator.SetInteger(_lowerBodyDamageHash, _lowerBodyDamage);
        _animator.SetInteger(_upperBodyDamageHash, _upperBodyDamage);
    }

    /// <summary>Immediate knock-down (a kill zone); not built yet, so the enemy stays up and says so once.</summary>
    public void Kill()
    {
        if (m_KnockDownWarned)
            return;
        m_KnockDownWarned = true;
        EngineLog.Warning(m_NoKnockDownLine);
    }

    public void PlayDeadAnimation()
    {
        if (_useDeadAnimation)
            _animator?.SetBool(_deadHash, true);
    }

    public void ResetDeadAnimation()
    {
        if (_useDeadAnimation)
            _animator?.SetBool(_deadHash, false);
    }
}
