using System.Collections;
using System.Numerics;
using DuskHouse.Engine;
using Game.Settings;

namespace Game.Gameplay;

/// <summary>
/// The agent the user plays in first person. It decides how fast the body may walk, where the view sits, whether
/// the controls are live and what the player is doing (standing or crouched, holding an item, caught in a trap,
/// seized by the enemy), and reports each change on the message bus. Health, footsteps and animation live in
/// its agent components; gravity, jumps and ladders in the first-person controller next to it.
/// </summary>
public partial class Player : Agent, IAttractivePoint
{
    public const float CROUCH_TEST_INTERVAL = 0.25f;

    /// <summary>The heavy breathing played when something frightens the player.</summary>
    public sealed class Breating
    {
        public SoundData Sounds = new();
    }

    /// <summary>Where a held item is carried.</summary>
    [Serialized] Transform? m_ItemHolder;

    /// <summary>The body the player sees of itself (the first-person arms).</summary>
    [Serialized] SceneObject? m_FPVModel;

    /// <summary>The full body for shadows and other views; hidden in first person.</summary>
    [Serialized] SceneObject? m_3PVModel;

    [Serialized] Breating m_BreathingData = new();

    /// <summary>Capsule heights standing and crouched, in metres.</summary>
    [Serialized] float m_StandingHeight = 1.8f;
    [Serialized] float m_CrouchingHeight = 0.9f;

    /// <summary>How far the view drops when crouching, in metres.</summary>
    [Serialized] float m_CrouchModelOffset = 0.45f;

    /// <summary>How fast the view moves between the standing and crouched eye heights, metres per second.</summary>
    [Serialized] float m_CrouchViewSpeed = 3f;

    /// <summary>
    /// Metres kept between the crouched view, at the head bob's highest, and the top of the crouched capsule, so
    /// the camera's near plane never cuts into whatever the player crawls under.
    /// </summary>
    [Serialized] float m_CrouchHeadroom = 0.1f;

    float m_NextCrouchTestTime;
    Transform? m_CameraHolder;
    HeadBobController? m_HeadBob;
    float m_StandingEyeHeight;
    float m_EyeHeight;
    float m_StickSpeedBeforeCrouch = -1f;
    int m_StandUpMask = -1;
    Routine? m_BreathingRoutine;
    Routine? m_CameraShakeRoutine;
    bool m_KillSeized;

    static readonly int ShakeParameter = AnimationController.StringToHash("shake");

    public PlayerSettings Settings { get; private set; } = new();
    public Nox_PlayerHealth? PlayerHealth { get; private set; }
    public Camera? Camera { get; private set; }
    public AnimationController? CameraAnimator { get; private set; }
    public CharacterBody? CharacterController { get; private set; }
    public AudioSource? AudioSource { get; private set; }
    public PlayerAnimationComponent? AnimationComponent { get; private set; }
    public Collider? Collider { get; private set; }
    public Transform? ItemHolder => m_ItemHolder;
    public SceneObject? FPVModel => m_FPVModel;
    public SceneObject? TPVModel => m_3PVModel;

    public IPlayerItem? HoldingItem { get; set; }
    public bool IsCrouching { get; set; }
    public bool CanStand { get; set; }
    public bool IsHidden { get; set; }
    public bool IsParalyzed { get; set; }
    public bool IsInsideTrap { get; set; }

    /// <summary>
    /// Metres per second the body walks at now: the settings' walk or crouch speed, set on every crouch toggle
    /// and spawn. The first-person controller walks at it and the movement axes carry it for the touch stick;
    /// 0 until the player has been spawned.
    /// </summary>
    public float MoveSpeed { get; private set; }

    public override float Health => PlayerHealth?.Health ?? 0f;

    InputController? Input => GameplayDirector?.InputController;

    /// <summary>Where the enemy aims: the eyes standing, the middle of the capsule crouched.</summary>
    public Vector3 TargetPosition
    {
        get
        {
            if (!IsCrouching)
                return Camera != null ? Camera.Transform.Position : Position;
            return CharacterController != null ? Position + CharacterController.Center : Position;
        }
    }

    // ---- agent hooks ----

    public override void OnInitialized()
    {
        base.OnInitialized();
        PlayerHealth = GetComponent<Nox_PlayerHealth>();
        Camera = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        CameraAnimator = Camera?.GetComponent<AnimationController>();
        CharacterController = GetComponent<CharacterBody>();
        // the crouched capsule is made with the level, not at the first crouch
        CharacterController?.PrepareHeight(m_CrouchingHeight);
        AudioSource = GetComponent<AudioSource>();
        AnimationComponent = GetComponent<PlayerAnimationComponent>();
        Collider = GetComponent<Collider>();
        m_CameraHolder = Camera?.Transform.Parent;
        m_HeadBob = Camera?.GetComponent<HeadBobController>();
        if (m_CameraHolder != null)
            m_StandingEyeHeight = m_EyeHeight = m_CameraHolder.LocalPosition.Y;
        if (GameplayDirector != null)
            Settings = GameplayDirector.GameSettings.Player;
        m_StandUpMask = Host.Layers.GetMask("Default");
    }

    public override void ResetAgent()
    {
        base.ResetAgent();
        if (PlayerHealth != null && PlayerHealth.Health < 0f)
            PlayerHealth.Revive();
        SceneObject.SetActive(true);
        ResetPlayerCamera();
        IsInsideTrap = false;
    }

    public override void OnSpawn(SpawnPoint spawnPoint)
    {
        base.OnSpawn(spawnPoint);
        EndForcedLook();
        m_KillSeized = false;
        IsParalyzed = false;
        IsInsideTrap = false;
        LeaveHidingPlaceOnSpawn();
        if (IsCrouching)
            Crouch(force: true);
        SetMovementSpeed(Settings.WalkSpeed);
        var flat = new Vector3(spawnPoint.Forward.X, 0f, spawnPoint.Forward.Z);
        if (flat.LengthSquared() > 1e-8f)
            Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        GetComponent<FirstPersonController>()?.SettleOnGround();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_KillSeized)
        {
            m_KillSeized = false;
            if (IsAlive)
                TakeDamage(Health);
            return;
        }
        if (IsCrouching && Host.Time.TimeSinceLevelLoad >= m_NextCrouchTestTime)
        {
            CanStand = StandUpTest();
            m_NextCrouchTestTime = Host.Time.TimeSinceLevelLoad + CROUCH_TEST_INTERVAL;
        }

        // desktop and gamepad binding until the in-game screen forwards its crouch request
        if (InputAxes.GetButtonDown("Crouch") && IsAlive && !IsParalyzed && !IsHidden && (Input == null || Input.IsMovementControlEnabled))
            Crouch(false);

        if (m_CameraHolder != null && m_CameraHolder == Camera?.Transform.Parent)
        {
            float target = IsCrouching ? CrouchedEyeHeight : m_StandingEyeHeight;
            if (m_EyeHeight != target)
            {
                m_EyeHeight = MathUtil.MoveTowards(m_EyeHeight, target, m_CrouchViewSpeed * Host.Time.DeltaTime);
                var p = m_CameraHolder.LocalPosition;
                m_CameraHolder.LocalPosition = new Vector3(p.X, m_EyeHeight, p.Z);
            }
        }
    }

    public override void OnTakeDamage(float damage)
    {
        base.OnTakeDamage(damage);
        DropItem();
        PlayerHealth?.TakeDamage(damage);
    }

    // ---- crouching ----

    /// <summary>The crouched view's height over the feet: lowered by the model offset, and never so high that the bob lifts it out of the capsule.</summary>
    float CrouchedEyeHeight
    {
        get
        {
            float bobRise = m_HeadBob?.HighestRise ?? 0f;
            return MathF.Min(m_StandingEyeHeight - m_CrouchModelOffset, m_CrouchingHeight - m_CrouchHeadroom - bobRise);
        }
    }

    /// <summary>Nothing of the level ("Default" layer) above the feet within twice the current capsule height.</summary>
    public bool StandUpTest()
    {
        float height = CharacterController?.Height ?? m_CrouchingHeight;
        if (m_StandUpMask < 0)
            m_StandUpMask = Host.Layers.GetMask("Default");
        return !Physics.Raycast(Position, Vector3.UnitY, 2f * height, m_StandUpMask, QueryTriggerInteraction.Ignore);
    }

    // the crouch message's parameter, boxed with the player rather than at every crouch and stand
    readonly object m_Crouched = true, m_Stood = false;

    /// <summary>Toggles crouching; standing up needs free space above unless forced.</summary>
    public void Crouch(bool force)
    {
        if (IsCrouching)
        {
            if (!CanStand && !force)
                return;
            SetCapsuleHeight(m_StandingHeight);
            SetMovementSpeed(Settings.WalkSpeed);
            // the stick's own speed goes back to what it was before crouching, so toggling never compounds it
            if (Input != null && m_StickSpeedBeforeCrouch >= 0f)
                Input.MovementSpeed = m_StickSpeedBeforeCrouch;
            m_StickSpeedBeforeCrouch = -1f;
            IsCrouching = false;
            Messages.Send(MessageID.Player.Crouch, this, m_Stood);
            return;
        }
        SetCapsuleHeight(m_CrouchingHeight);
        SetMovementSpeed(Settings.CrouchSpeed);
        if (Input != null)
        {
            m_StickSpeedBeforeCrouch = Input.MovementSpeed;
            if (Settings.WalkSpeed > 0f)
                Input.MovementSpeed = m_StickSpeedBeforeCrouch * Settings.CrouchSpeed / Settings.WalkSpeed;
        }
        IsCrouching = true;
        Messages.Send(MessageID.Player.Crouch, this, m_Crouched);
    }

    /// <summary>The capsule keeps its feet where they are, so crouching never drops the body through the floor.</summary>
    void SetCapsuleHeight(float height)
    {
        if (CharacterController == null)
            return;
        CharacterController.Height = height;
        var c = CharacterController.Center;
        CharacterController.Center = new Vector3(c.X, height * 0.5f, c.Z);
    }

    void SetMovementSpeed(float speed)
    {
        MoveSpeed = speed;
        Input?.SetMovementSpeed(speed);
    }

    // ---- items ----

    public void TakeItem(IPlayerItem item)
    {
        if (IsHidden)
            return;
        if (item is not IStorableItem)
            HoldingItem = item;
        item.Take(this);
        Messages.Send(MessageID.Player.ItemTaken, this, item);
    }

    public void DropItem()
    {
        if (HoldingItem == null || IsHidden)
            return;
        HoldingItem.Drop(this);
        HoldingItem = null;
        Messages.Send(MessageID.Player.ItemDropped, this, null);
    }

    // ---- controls and view ----

    public void EnableMovement() => Input?.EnableMovementControl(true, false);

    public void DisableMovement(bool affectControlVisibility) => Input?.EnableMovementControl(false, affectControlVisibility);

    /// <summary>Shows or hides the player's own models; the full body follows only while its animation is on.</summary>
    public void ShowPlayer(bool show)
    {
        m_FPVModel?.SetActive(show);
        if (m_3PVModel != null && AnimationComponent != null && AnimationComponent.IsEnabledThirdPerson)
            m_3PVModel.SetActive(show);
    }

    /// <summary>Levels the pitch of the camera's parent, keeping its heading.</summary>
    public void ResetCameraAngle()
    {
        var parent = Camera?.Transform.Parent;
        if (parent == null)
            return;
        var q = parent.LocalRotation;
        q.X = 0f;
        parent.LocalRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        // the look control keeps its own pitch; it must level too or the next mouse move snaps back
        var look = Input?.Look ?? GetComponent<LookControl>();
        if (look != null && look.PitchTarget == parent)
            look.ResetPitch();
    }

    public void ResetPlayerCamera()
    {
        ResetCameraAngle();
        if (CameraAnimator == null)
            return;
        StopRoutine(m_CameraShakeRoutine);
        m_CameraShakeRoutine = null;
        CameraAnimator.SetBool(ShakeParameter, false);
    }

    public void StartCameraShake(float duration, float delay)
    {
        ResetPlayerCamera();
        if (CameraAnimator != null)
            m_CameraShakeRoutine = StartRoutine(CameraShake_Coroutine(duration, delay));
    }

    IEnumerator CameraShake_Coroutine(float duration, float delay)
    {
        if (delay > 0f)
            yield return new WaitSeconds(delay);
        CameraAnimator?.SetBool(ShakeParameter, true);
        yield return new WaitSeconds(duration);
        CameraAnimator?.SetBool(ShakeParameter, false);
        m_CameraShakeRoutine = null;
    }

    // ---- breathing ----

    public void StartBreathing(float duration, float initialDelay)
    {
        StopRoutine(m_BreathingRoutine);
        m_BreathingRoutine = StartRoutine(Breathing_Coroutine(duration, initialDelay));
    }

    public void StopBreathing()
    {
        StopRoutine(m_BreathingRoutine);
        m_BreathingRoutine = null;
    }

    IEnumerator Breathing_Coroutine(float duration, float initialDelay)
    {
        if (initialDelay > 0f)
            yield return new WaitSeconds(initialDelay);
        var source = GameplayDirector?.AudioManager?.Breath;
        if (source != null)
        {
            source.Volume = 0f;
            float clipTimer = 0f;
            while (duration > 0f)
            {
                float dt = Host.Time.DeltaTime;
                if (source.Volume < 1f)
                    source.Volume += dt;
                if (clipTimer <= 0f)
                {
                    var clip = m_BreathingData.Sounds.GetRandomClip();
                    source.PlayClip(clip, false);
                    clipTimer = clip?.Length ?? 1f;
                }
                clipTimer -= dt;
                duration -= dt;
                yield return null;
            }
            while (source.Volume > 0f)
            {
                source.Volume -= Host.Time.DeltaTime;
                yield return null;
            }
        }
        m_BreathingRoutine = null;
    }

    // ---- seized by the enemy ----

    /// <summary>The enemy has caught the player: controls off, the view turned to the enemy, death two seconds later.</summary>
    public void Paralyze(Enemy enemy)
    {
        if (IsParalyzed)
            return;
        IsParalyzed = true;
        Kill(useRagdoll: false, removeBodyParts: false, isSilent: false);
        Input?.EnableMovementControl(false, true);
        Input?.EnableLookControl(false);
        Messages.Send(MessageID.Player.Paralyzed, this, null);
        BeginForcedLook(enemy.LookAt);
    }
}
