using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// Gives the player's capsule its physical life: walking and running from the "Horizontal" and "Vertical" axes,
/// gravity and sticking to the ground, jumps, the landing dip and tilt, climbing ladders, the damage of a long
/// fall, step, jump and landing sounds, and shoving loose objects out of the way.
/// Walking speed is the player's: the standing or crouched speed it also gives the movement axes, so the touch
/// stick and this controller always agree; <see cref="m_WalkSpeed"/> serves a body without a player.
/// </summary>
public class FirstPersonController : BaseBehaviour, ICharacterHitReceiver, ITriggerReceiver
{
    // ---- designer values ----

    /// <summary>Walks at walking speed only, whatever "Run" says.</summary>
    [Serialized] bool m_IsWalking;
    [Serialized] bool m_CanRun = true;

    /// <summary>Metres per second walking (without a player to set it) and running.</summary>
    [Serialized] float m_WalkSpeed = 2.2f;
    [Serialized] float m_RunSpeed = 4.5f;

    /// <summary>Ladder climbing speed, seconds between ladder sounds, and the camera tilt (y of its forward) at or below which forward climbs down.</summary>
    public float climbSpeed = 3f;
    public float climbRate = 0.5f;
    public float climbDownThreshold = -0.4f;

    /// <summary>Step cycle factor while running: longer strides, fewer steps per metre.</summary>
    [Serialized] float m_RunstepLenghten = 0.7f;
    [Serialized] float m_JumpSpeed = 4f;

    /// <summary>Downward speed held on the ground so the body follows slopes and small steps down.</summary>
    [Serialized] float m_StickToGroundForce = 10f;
    [Serialized] float m_GravityMultiplier = 2f;
    [Serialized] LandingBob m_JumpBob = new();
    [Serialized] float m_StepInterval = 5f;
    [Serialized] AudioClip[] m_FootstepSounds = [];
    [Serialized] AudioClip[] m_LadderSounds = [];
    public float footstep_volume = 0.5f;
    public float jump_land_volume = 0.6f;
    [Serialized] AudioClip? m_JumpSound;
    [Serialized] AudioClip? m_LandSound;

    /// <summary>The source of steps, jumps, landings and ladder sounds; the one on the same object when not set.</summary>
    [Serialized] AudioSource? m_AudioSource;

    /// <summary>The transforms tilted on landing; the camera when not set.</summary>
    public Transform? fallEffect;
    public Transform? fallEffectItem;

    /// <summary>Fall height in metres above which a landing hurts.</summary>
    public float normalFDTreshold = 5f;
    public bool useLadder = true;
    public Vector3 climbDirection = Vector3.UnitY;

    // ---- runtime state ----

    [NotSerialized] public bool isRunning;
    [NotSerialized] public bool Backwards;
    [NotSerialized] public bool falling;
    public bool applyDam = true;
    public float fallingDamageThreshold;
    public float fallDamageMultiplier = 10f;
    [NotSerialized] public float highestPoint;
    [NotSerialized] public Vector3 currentPosition;
    [NotSerialized] public Vector3 lastPosition;
    [NotSerialized] public bool m_onLadder;
    [NotSerialized] public Vector3 lateralMove;
    [NotSerialized] public Vector3 ladderMovement;
    [NotSerialized] public SceneObject? LadderObject;
    [NotSerialized] public float CamRot;
    [NotSerialized] public float playTime;

    Vector2 m_Input;
    Vector3 m_MoveDir;
    bool m_Jump;
    bool m_Jumping;
    bool m_PreviouslyGrounded;
    float m_StepCycle;
    float m_NextStep;
    Vector3 m_OriginalCameraPosition;
    CollisionFlags m_CollisionFlags;
    bool m_RunTakenAway;
    // the landing tilt of the view, stepped once a frame (plain state, so a landing allocates nothing)
    bool m_Tilting;
    float m_TiltTime, m_TiltSeconds;
    Quaternion m_TiltFrom, m_TiltItemFrom, m_TiltTo;
    int m_GroundMask = Physics.AllLayers;
    // the highest ground under the feet in the last tenth to fifth of a second, in two buckets of 0.1 s
    float m_GroundHeightNow = float.MinValue;
    float m_GroundHeightBefore = float.MinValue;
    float m_GroundBucketEnd;

    PhysicsBody? m_Body;
    CharacterBody? m_Character;
    AudioSource? m_Audio;
    HeadBobController? m_HeadBob;
    Camera? m_Camera;
    Nox_PlayerHealth? m_Health;
    Player? m_Player;
    MoveControl? m_MoveControl;

    /// <summary>While set, the physics step does nothing at all: no walking, no gravity.</summary>
    public bool IsMovementBlocked { get; set; }

    public bool CanRun
    {
        get => m_CanRun;
        set => m_CanRun = value;
    }

    /// <summary>The controller's own step clips; the ground-dependent steps are the footsteps component's.</summary>
    public AudioClip[] FootstepSounds
    {
        get => m_FootstepSounds;
        set => m_FootstepSounds = value ?? [];
    }

    public bool IsOnLadder => m_onLadder;
    public bool IsJumping => m_Jumping;

    // ---- lifecycle ----

    public override void OnStart()
    {
        base.OnStart();
        TakeReferences();
    }

    void TakeReferences()
    {
        m_Body = GetComponent<PhysicsBody>();
        m_Character = GetComponent<CharacterBody>();
        m_Audio = m_AudioSource ?? GetComponent<AudioSource>();
        m_HeadBob = SceneObject.GetComponentInChildren<HeadBobController>(includeInactive: true);
        m_Camera = SceneObject.GetComponentInChildren<Camera>(includeInactive: true) ?? Camera.Main;
        m_Health = GetComponent<Nox_PlayerHealth>();
        m_Player = GetComponent<Player>();
        m_MoveControl = GetComponent<MoveControl>();
        if (m_Camera != null)
            m_OriginalCameraPosition = m_Camera.Transform.LocalPosition;
        fallEffect ??= m_Camera?.Transform;
        if (m_Health != null)
            fallDamageMultiplier = m_Health.FallingDamageMultiplier;
        // the body's own capsule must not count as the ground it stands on
        m_GroundMask = Physics.AllLayers & ~(1 << SceneObject.Layer);
    }

    /// <summary>A body that comes back (a respawn) starts on its feet, with nothing left of its last fall.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        falling = false;
        m_Jump = m_Jumping = false;
        m_MoveDir = Vector3.Zero;
        m_onLadder = false;
        useLadder = true;
        applyDam = true;
        LadderObject = null;
        m_Tilting = false;
        m_JumpBob.Reset();
        m_GroundHeightNow = m_GroundHeightBefore = float.MinValue;
        if (m_RunTakenAway)
        {
            m_CanRun = true;
            m_RunTakenAway = false;
        }
    }

    /// <summary>
    /// A player of a level with a spawn manager waits where the level put it until its first spawn: no fall, no
    /// landing before it wakes. A player without one (a test room of a designer's) walks at once.
    /// </summary>
    bool AwaitingSpawn => m_Player != null && !m_Player.IsSpawned && m_Player.GameplayDirector?.SpawnManager != null;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Tilting)
            StepTilt();
        if (m_Character == null || AwaitingSpawn)
            return;
        bool controls = ControlsEnabled;
        float vertical = MoveInput(controls).Y;
        Backwards = vertical < 0f;

        if ((m_onLadder || falling) && m_CanRun)
        {
            m_CanRun = false;
            m_RunTakenAway = true;
        }
        if (!m_CanRun)
            isRunning = false;

        bool grounded = m_Character.IsGrounded;
        if (grounded && falling)
        {
            falling = false;
            // measured to where the feet come down, so a drop of exactly the threshold height is judged as such
            float fallDistance = highestPoint - Position.Y;
            fallingDamageThreshold = normalFDTreshold;
            if (fallDistance > fallingDamageThreshold && applyDam)
                m_Health?.FallingDamage(FallingDamageFor(fallDamageMultiplier, fallDistance));
            var rnd = Host.Random;
            var tilt = MathUtil.Euler(7f, rnd.Range(-1f, 1f), 0f);
            rnd.Range(-0.5f, 0.5f);
            BeginTilt(tilt, 0.15f);
        }
        if (grounded && !m_onLadder && m_RunTakenAway)
        {
            // running comes back with solid ground under the feet
            m_CanRun = true;
            m_RunTakenAway = false;
        }

        if (!grounded)
        {
            currentPosition = Position;
            if (m_HeadBob != null)
                m_HeadBob.Enabled = false;
            if (!m_onLadder && (currentPosition.Y > lastPosition.Y || !falling))
            {
                // the capsule rolls over the rim of an edge before it drops: the fall is measured from the
                // ground it walked on just before
                highestPoint = falling ? currentPosition.Y : MathF.Max(currentPosition.Y, RecentGroundHeight);
                falling = true;
            }
        }
        else
        {
            RememberGroundHeight(Position.Y);
        }
        if (grounded && m_HeadBob != null && !m_HeadBob.Enabled && !m_Tilting)
        {
            m_HeadBob.Enabled = true;
        }

        bool moving = m_Character.Velocity.LengthSquared() > 0f;
        bool runHeld = controls && InputAxes.GetButton("Run");
        if (moving && runHeld && m_CanRun && !IsCrouched)
            isRunning = true;
        else if (!moving || !runHeld || IsCrouched)
            isRunning = false;

        if (!m_Jump && !m_onLadder)
            m_Jump = controls && InputAxes.GetButtonDown("Jump");

        if (!m_PreviouslyGrounded && grounded && !m_onLadder)
        {
            m_JumpBob.Begin();
            PlayLandingSound();
            m_MoveDir.Y = 0f;
            m_Jumping = false;
        }
        if (!grounded && !m_Jumping && m_PreviouslyGrounded)
            m_MoveDir.Y = 0f;
        m_PreviouslyGrounded = grounded;

        if (m_onLadder)
        {
            if (m_Body != null)
            {
                m_Body.UseGravity = false;
                m_Body.IsKinematic = true;
            }
            LadderUpdate(controls);
        }
        else
        {
            LadderObject = null;
            if (m_Body != null)
            {
                m_Body.UseGravity = true;
                m_Body.IsKinematic = true;
            }
        }
    }

    /// <summary>
    /// Stands a body that was just put somewhere (a spawn) on the floor under it: lifted by its step height and
    /// swept down onto the floor, so it neither starts touching the floor and sinks into it nor lands with a
    /// sound and a tilt on its first frame.
    /// </summary>
    public void SettleOnGround()
    {
        if (m_Character == null)
            TakeReferences();
        if (m_Character == null)
            return;
        // what was moved since the last physics step (this body, the level just loaded) must be where it is
        Physics.SyncTransforms();
        var placed = Position;
        float lift = MathF.Max(m_Character.StepOffset, m_Character.SkinWidth * 2f);
        Transform.Position = placed + Vector3.UnitY * lift;
        m_Character.Move(-Vector3.UnitY * (lift + m_Character.SkinWidth * 2f));
        bool grounded = m_Character.IsGrounded;
        // no floor right under the point: the body stays where it was put and falls from there
        if (!grounded)
            Transform.Position = placed;
        m_PreviouslyGrounded = grounded;
        falling = false;
        m_Jump = m_Jumping = false;
        m_MoveDir = Vector3.Zero;
        currentPosition = lastPosition = Position;
        highestPoint = Position.Y;
        m_Tilting = false;
        if (fallEffect != null)
            fallEffect.LocalRotation = Quaternion.Identity;
        if (fallEffectItem != null)
            fallEffectItem.LocalRotation = Quaternion.Identity;
        m_JumpBob.Reset();
        if (m_HeadBob != null)
            m_HeadBob.Enabled = true;
    }

    float RecentGroundHeight => MathF.Max(m_GroundHeightNow, m_GroundHeightBefore);

    void RememberGroundHeight(float height)
    {
        float now = Host.Time.TimeSinceLevelLoad;
        if (now >= m_GroundBucketEnd)
        {
            m_GroundHeightBefore = now < m_GroundBucketEnd + 0.1f ? m_GroundHeightNow : float.MinValue;
            m_GroundHeightNow = float.MinValue;
            m_GroundBucketEnd = now + 0.1f;
        }
        m_GroundHeightNow = MathF.Max(m_GroundHeightNow, height);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        lastPosition = currentPosition;
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        FixedMove();
        // the landing dip moves on after the step has placed the camera, as it did after each physics step
        m_JumpBob.FixedStep();
    }

    void FixedMove()
    {
        if (IsMovementBlocked || m_Character == null || AwaitingSpawn)
            return;
        float dt = Host.Time.FixedDeltaTime;
        float speed = ReadInput();
        if (m_onLadder)
        {
            UpdateCameraPosition();
            return;
        }

        var forward = MathUtil.SafeNormalize(new Vector3(Forward.X, 0f, Forward.Z));
        var right = MathUtil.SafeNormalize(new Vector3(Transform.Right.X, 0f, Transform.Right.Z));
        var desired = forward * m_Input.Y + right * m_Input.X;

        var centre = Transform.TransformPoint(m_Character.Center);
        if (Physics.SphereCast(centre, m_Character.Radius, -Vector3.UnitY, out var hit, m_Character.Height * 0.5f, m_GroundMask, QueryTriggerInteraction.Ignore))
            desired = MathUtil.SafeNormalize(MathUtil.ProjectOnPlane(desired, hit.Normal));

        m_MoveDir.X = desired.X * speed;
        m_MoveDir.Z = desired.Z * speed;

        if (m_Character.IsGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                PlayJumpSound();
                m_Jump = false;
                m_Jumping = true;
            }
        }
        else
        {
            m_MoveDir += Physics.Gravity * m_GravityMultiplier * dt;
        }

        m_CollisionFlags = m_Character.Move(m_MoveDir * dt);
        ProgressStepCycle(speed, dt);
        UpdateCameraPosition();
    }

    // ---- input ----

    bool ControlsEnabled
    {
        get
        {
            var controller = m_Player?.GameplayDirector?.InputController;
            return controller == null || controller.IsMovementControlEnabled;
        }
    }

    bool IsCrouched => m_Player != null && m_Player.IsCrouching;

    /// <summary>Walking speed now: the player's (standing or crouched), else this controller's own.</summary>
    public float WalkSpeed => m_Player != null && m_Player.MoveSpeed > 0f ? m_Player.MoveSpeed : m_WalkSpeed;

    /// <summary>
    /// The movement input of keys, gamepad and the on-screen stick (x sideways, y forward), length at most 1.
    /// The touch stick feeds the level's movement control rather than the named axes, so the stronger wins.
    /// </summary>
    Vector2 MoveInput(bool controls)
    {
        if (!controls)
            return Vector2.Zero;
        var input = new Vector2(InputAxes.GetAxis("Horizontal"), InputAxes.GetAxis("Vertical"));
        var stick = m_Player?.GameplayDirector?.InputController?.Movement ?? m_MoveControl;
        if (stick != null && stick.Input.LengthSquared() > input.LengthSquared())
            input = stick.Input;
        if (input.LengthSquared() > 1f)
            input = Vector2.Normalize(input);
        return input;
    }

    float ReadInput()
    {
        m_Input = MoveInput(ControlsEnabled);
        bool walk = m_IsWalking || !m_CanRun || !isRunning || IsCrouched;
        return walk ? WalkSpeed : MathF.Max(m_RunSpeed, WalkSpeed);
    }

    // ---- sounds and view ----

    void ProgressStepCycle(float speed, float dt)
    {
        if (m_Character!.Velocity.LengthSquared() > 0f && m_Input != Vector2.Zero)
            m_StepCycle += (m_Character.Velocity.Length() + speed * (isRunning ? m_RunstepLenghten : 1f)) * dt;
        if (!(m_StepCycle > m_NextStep))
            return;
        m_NextStep = m_StepCycle + m_StepInterval;
        PlayFootStepAudio();
    }

    void PlayFootStepAudio()
    {
        if (m_Character == null || !m_Character.IsGrounded || m_Audio == null || m_FootstepSounds.Length == 0)
            return;
        if (m_FootstepSounds.Length == 1)
        {
            // a single clip has no other to alternate with: it simply plays every step
            PlayStep(m_FootstepSounds[0]);
            return;
        }
        int n = Host.Random.Range(1, m_FootstepSounds.Length);
        PlayStep(m_FootstepSounds[n]);
        // the clip just heard moves to the front, out of the next pick
        (m_FootstepSounds[n], m_FootstepSounds[0]) = (m_FootstepSounds[0], m_FootstepSounds[n]);
    }

    void PlayStep(AudioClip clip)
    {
        m_Audio!.Clip = clip;
        m_Audio.PlayOneShot(clip, footstep_volume);
    }

    /// <summary>The clip heard last, at the front of the footstep list.</summary>
    public AudioClip? LastFootstep => m_FootstepSounds.Length > 0 ? m_FootstepSounds[0] : null;

    void PlayLandingSound()
    {
        if (m_Audio != null && m_LandSound != null)
            m_Audio.PlayOneShot(m_LandSound, jump_land_volume);
        m_NextStep = m_StepCycle + 0.5f;
    }

    void PlayJumpSound()
    {
        if (m_Audio != null && m_JumpSound != null)
            m_Audio.PlayOneShot(m_JumpSound, jump_land_volume);
    }

    void UpdateCameraPosition()
    {
        if (m_Camera == null)
            return;
        var position = m_OriginalCameraPosition;
        if (m_HeadBob != null && m_HeadBob.Enabled && m_Character!.IsGrounded)
            position += m_HeadBob.Offset;
        position.Y -= m_JumpBob.Offset();
        m_Camera.Transform.LocalPosition = position;
    }

    /// <summary>Tilts the view by <paramref name="d"/> over <paramref name="seconds"/>; the first step is taken at once.</summary>
    void BeginTilt(Quaternion d, float seconds)
    {
        m_TiltFrom = fallEffect?.LocalRotation ?? Quaternion.Identity;
        m_TiltItemFrom = fallEffectItem?.LocalRotation ?? Quaternion.Identity;
        m_TiltTo = m_TiltFrom * d;
        m_TiltSeconds = seconds;
        m_TiltTime = 0f;
        m_Tilting = true;
        StepTilt();
    }

    void StepTilt()
    {
        m_TiltTime = MathF.Min(1f, m_TiltTime + Host.Time.DeltaTime / m_TiltSeconds);
        if (fallEffect != null)
            fallEffect.LocalRotation = MathUtil.Slerp(m_TiltFrom, m_TiltTo, m_TiltTime);
        if (fallEffectItem != null)
            fallEffectItem.LocalRotation = MathUtil.Slerp(m_TiltItemFrom, m_TiltTo, m_TiltTime);
        if (m_TiltTime < 1f)
            return;
        m_Tilting = false;
        if (m_HeadBob != null)
            m_HeadBob.Enabled = true;
    }

    /// <summary>Damage of a fall: the multiplier times the height, rounded to the nearest whole number (halves to even).</summary>
    public static float FallingDamageFor(float multiplier, float fallDistance) =>
        MathF.Round(multiplier * fallDistance, MidpointRounding.ToEven);

    // ---- ladders ----

    public void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    public void OnTriggerStay(Collider other)
    {
        if (!useLadder || !other.SceneObject.CompareTag("Ladder"))
            return;
        LadderObject = other.SceneObject;
        m_onLadder = true;
        applyDam = false;
        // caught by the ladder: the fall is over, and a later drop from the ladder is measured from there
        falling = false;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ladder"))
            return;
        m_onLadder = false;
        useLadder = true;
        applyDam = true;
    }

    void LadderUpdate(bool controls)
    {
        var input = MoveInput(controls);
        float v = input.Y;
        float h = input.X;
        CamRot = m_Camera != null ? m_Camera.Transform.Forward.Y : 0f;
        ladderMovement = MathUtil.SafeNormalize(climbDirection) * v * (CamRot > climbDownThreshold ? 1f : -1f);
        lateralMove = Vector3.Transform(new Vector3(h, 0f, v), Transform.Rotation);
        m_Character!.Move((ladderMovement + lateralMove) * climbSpeed * Host.Time.DeltaTime);

        float now = Host.Time.TimeSinceLevelLoad;
        if (v >= 0.99f && m_Audio != null && !m_Audio.IsPlaying && now >= playTime && m_LadderSounds.Length > 0)
        {
            m_Audio.PlayOneShot(m_LadderSounds[Host.Random.Range(0, m_LadderSounds.Length)], 1f);
            playTime = now + climbRate;
        }

        if (controls && InputAxes.GetButton("Jump"))
        {
            m_onLadder = false;
            useLadder = false;
            LadderObject = null;
        }
    }

    // ---- pushing ----

    public void OnCharacterHit(CharacterHit hit)
    {
        var body = hit.Body;
        if (body == null || body.IsKinematic || m_CollisionFlags == CollisionFlags.Below)
            return;
        body.AddImpulse(m_Character!.Velocity * 0.1f, hit.Point);
    }
}
