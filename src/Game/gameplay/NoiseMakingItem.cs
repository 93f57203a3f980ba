using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// A bottle or a can the careless player walks into: it clatters, announces "noise.appeared" with itself as the
/// place to look, and is kicked away. It goes back where it stood after each death.
/// </summary>
public class NoiseMakingItem : BaseBehaviour, IAttractivePoint, IGameplayObject, ITriggerReceiver
{
    /// <summary>The noise; without one the item never makes noise.</summary>
    [Serialized] protected AudioClip? m_Sound;

    /// <summary>Seconds before it can make its noise again.</summary>
    [Serialized] protected float m_ReactivationDelay = 2f;

    /// <summary>The kick along the player's facing, as an impulse.</summary>
    [Serialized] protected float m_Force = 5f;

    protected PhysicsBody? m_Body;
    protected GameplayDirector? m_Director;
    protected Vector3 m_PositionBackup;
    protected Quaternion m_RotationBackup = Quaternion.Identity;
    protected float m_NextActivationTime;
    protected bool m_IsInitialized;

    Transform IAttractivePoint.Transform => Transform;
    public bool IsInitialized => m_IsInitialized;
    public GameplayDirector? GameplayDirector => m_Director;
    public PhysicsBody? Body => m_Body;

    public virtual bool IsFinished => false;

    public void Initialize(GameplayDirector director)
    {
        m_Director = director;
        m_IsInitialized = true;
        m_Body = GetComponent<PhysicsBody>();
        m_PositionBackup = Transform.Position;
        m_RotationBackup = Transform.Rotation;
        // it stands still until kicked: asleep, the solver leaves it alone
        m_Body?.Sleep();
        OnInitialized();
    }

    public void Deinitialize() { }

    public void Reset() => OnReset();

    protected virtual void OnInitialized() { }

    /// <summary>Back where the level placed it, at rest.</summary>
    protected virtual void OnReset()
    {
        Transform.SetPositionAndRotation(m_PositionBackup, m_RotationBackup);
        if (m_Body != null && !m_Body.IsKinematic)
        {
            m_Body.Velocity = Vector3.Zero;
            m_Body.AngularVelocity = Vector3.Zero;
            m_Body.Sleep();
        }
        m_NextActivationTime = 0f;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!m_IsInitialized || IsFinished || !other.CompareTag("Player"))
            return;
        OnPlayerTriggerEnter(other);
    }

    protected virtual void OnPlayerTriggerEnter(Collider playerCollider)
    {
        MakeNoise();
        if (m_Body != null && !m_Body.IsKinematic)
        {
            var push = MathUtil.SafeNormalize(playerCollider.Transform.Forward) * m_Force;
            m_Body.WakeUp();
            m_Body.AddImpulse(push);
        }
    }

    /// <summary>Sounds and announces itself, unless cooling down, without a sound, or before play has begun.</summary>
    public void MakeNoise()
    {
        if (m_Sound == null || Host.Time.TimeSinceLevelLoad < m_NextActivationTime)
            return;
        if (m_Director == null || !m_Director.IsGameRunning)
            return;
        var source = m_Director.AudioManager?.Noises;
        if (source != null)
        {
            // the shared source stands where the noise is, so it is heard from there
            source.Transform.Position = Transform.Position;
            source.PlayOneShot(m_Sound, 1f);
        }
        SetNextActivationTime();
        ReportNoise();
    }

    public void ReportNoise() => Messages.Send(MessageID.Noise.Appeared, this, null);

    public void SetNextActivationTime() => m_NextActivationTime = Host.Time.TimeSinceLevelLoad + m_ReactivationDelay;
}
