using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The player's steps: the ground under the feet is recognised by its collider's tag, its clips play from a
/// shuffle bag at a walking or crouching pace, and a step on a cracking floor may creak loud enough for the
/// enemy to hear.
/// </summary>
public class Nox_Footsteps : AgentComponent, ICharacterHitReceiver
{
    /// <summary>Below this horizontal speed (metres per second) the body counts as standing still.</summary>
    public const float STILL_SPEED = 0.05f;

    public List<GroundType> GroundTypes = new();

    /// <summary>Seconds between two looks at the ground under the feet.</summary>
    [Serialized] float m_ScanInterval = 0.5f;

    /// <summary>Seconds between steps standing and crouched.</summary>
    [Serialized] float m_StepTime = 0.5f;
    [Serialized] float m_CrouchStepTime = 1f;

    /// <summary>How loud crouched steps are.</summary>
    [Serialized] float m_CrouchVolume = 0.05f;

    /// <summary>The source the steps play on; the one on the same object when not set. Give the feet their own
    /// source: the crouched volume is set on it every frame.</summary>
    [Serialized] AudioSource? m_AudioSource;

    Player? m_Player;
    CharacterBody? m_Body;
    GroundType? m_CurrentGround;
    float m_NextFootStepTime;
    readonly List<AudioClip> m_Clips = new(8);
    float m_AttractEnemyChance;
    float m_NextScanTime;
    float m_VolumeOrg = 1f;

    public GroundType? CurrentGround => m_CurrentGround;

    /// <summary>Each step heard, with its clip (a noise meter, the tutorial).</summary>
    public event Action<AudioClip>? Stepped;

    /// <summary>True when the body walks on the ground rather than standing, falling or pressing against a wall.</summary>
    public static bool IsWalking(CharacterBody? body)
    {
        if (body == null || !body.IsGrounded)
            return false;
        var v = body.Velocity;
        return new Vector2(v.X, v.Z).LengthSquared() > STILL_SPEED * STILL_SPEED;
    }

    protected override void OnInitialize(Agent agent)
    {
        base.OnInitialize(agent);
        m_Player = agent as Player;
        m_AudioSource ??= GetComponent<AudioSource>();
        m_Body = GetComponent<CharacterBody>();
        m_AttractEnemyChance = agent.GameplayDirector?.Difficulty.CrackingFloorChance ?? 0f;
        if (m_AudioSource != null)
            m_VolumeOrg = m_AudioSource.Volume;
    }

    public void OnCharacterHit(CharacterHit hit)
    {
        if (m_NextScanTime > 0f)
        {
            m_NextScanTime -= Host.Time.DeltaTime;
            return;
        }
        m_NextScanTime = m_ScanInterval;
        var tag = hit.SceneObject.Tag;
        if (m_CurrentGround != null && m_CurrentGround.name == tag)
            return;
        for (int i = GroundTypes.Count - 1; i >= 0; i--)
        {
            if (GroundTypes[i].name == tag)
            {
                SetGround(GroundTypes[i]);
                return;
            }
        }
    }

    void SetGround(GroundType ground)
    {
        if (ground == m_CurrentGround)
            return;
        m_CurrentGround = ground;
        m_Clips.Clear();
        AddClips(ground);
    }

    void AddClips(GroundType ground)
    {
        var clips = ground.footstepsounds.Clips;
        if (clips == null)
            return;
        for (int i = 0; i < clips.Length; i++)
            if (clips[i] != null)
                m_Clips.Add(clips[i]);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var clips = m_CurrentGround?.footstepsounds.Clips;
        if (clips != null && clips.Length > 0)
            TryFootstep();
    }

    void TryFootstep()
    {
        if (m_Player == null || !m_Player.IsAlive || m_Player.GameplayDirector == null || !m_Player.GameplayDirector.IsGameRunning)
            return;
        bool crouching = m_Player.IsCrouching;
        if (m_AudioSource != null)
            m_AudioSource.Volume = crouching ? m_CrouchVolume : m_VolumeOrg;
        float now = Host.Time.TimeSinceLevelLoad;
        if (now < m_NextFootStepTime || !IsWalking(m_Body))
            return;

        if (m_Clips.Count == 0)
            AddClips(m_CurrentGround!);
        if (m_Clips.Count == 0)
            return;
        int index = Host.Random.Range(0, m_Clips.Count - 1);
        var clip = m_Clips[index];
        m_Clips.RemoveAt(index);
        m_AudioSource?.PlayOneShot(clip, 1f);
        Stepped?.Invoke(clip);
        m_NextFootStepTime = now + (crouching ? m_CrouchStepTime : m_StepTime);

        TryAttractEnemy(crouching);
    }

    void TryAttractEnemy(bool crouching)
    {
        var cracks = m_CurrentGround?.crackingSound;
        if (crouching || cracks?.Clips == null || cracks.Clips.Length == 0 || m_AttractEnemyChance == 0f)
            return;
        if (Host.Random.Value > m_AttractEnemyChance)
            return;
        m_Player!.GameplayDirector?.AudioManager?.Cracks.PlayClip(cracks.GetRandomClip(), false);
        Messages.Send(MessageID.Noise.Appeared, m_Player, null);
    }
}
