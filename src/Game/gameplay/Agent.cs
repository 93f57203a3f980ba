using System.Numerics;
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The base of every character (player, enemy, scripted characters): the director that owns it, the spawn point it
/// stands at, its sound, animation, navigation and ragdoll, and the lifecycle the spawn manager drives, handed on
/// to the agent's components in the order they were found.
/// </summary>
public abstract class Agent : BaseBehaviour
{
    /// <summary>Clips of which one plays when the agent is killed.</summary>
    [Serialized] protected SoundData m_DeathSounds = new();

    readonly List<IAgentComponent> m_Components = new();

    public List<IAgentComponent> Components => m_Components;
    public bool IsInitialized { get; set; }
    public GameplayDirector? GameplayDirector { get; set; }
    public SpawnPoint? SpawnPoint { get; set; }
    public AnimationController? Animator { get; set; }
    public NavMeshAgent? NavAgent { get; set; }
    public AudioSource? Audio { get; set; }
    public Ragdoll? Ragdoll { get; set; }
    public bool IsSpawned { get; set; }

    public abstract float Health { get; }
    public virtual float Speed => 0f;
    public bool IsAlive => Health > 0f;
    public bool IsSpawnedAndReady => GameplayDirector != null && GameplayDirector.IsGameRunning && IsSpawned;

    /// <summary>One-time set-up; a second call changes nothing.</summary>
    public void Initialize(GameplayDirector? director)
    {
        if (IsInitialized)
            return;
        GameplayDirector = director;
        Audio = GetComponent<AudioSource>();
        Animator = GetComponent<AnimationController>();
        NavAgent = GetComponent<NavMeshAgent>();
        Ragdoll = SceneObject.GetComponentInChildren<Ragdoll>(includeInactive: true);

        m_Components.Clear();
        SceneObject.GetComponentsInChildren(m_Components, includeInactive: true);
        for (int i = 0; i < m_Components.Count; i++)
            m_Components[i].Initialize(this);
        IsInitialized = true;
        OnInitialized();
    }

    public void Deinitialize()
    {
        for (int i = 0; i < m_Components.Count; i++)
            m_Components[i].Deinitialize(this);
    }

    public Agent Spawn(SpawnPoint spawnPoint)
    {
        SpawnPoint = spawnPoint;
        ResetAgent();
        SceneObject.SetActive(true);
        for (int i = 0; i < m_Components.Count; i++)
            m_Components[i].Spawn(this);
        OnSpawn(spawnPoint);
        IsSpawned = true;
        return this;
    }

    public void Respawn(SpawnPoint spawnPoint)
    {
        for (int i = 0; i < m_Components.Count; i++)
            m_Components[i].Respawn(this);
        OnRespawn(spawnPoint);
    }

    public void Despawn()
    {
        SpawnPoint = null;
        for (int i = 0; i < m_Components.Count; i++)
            m_Components[i].Despawn(this);
        DisableRagdoll();
        OnDespawn();
        IsSpawned = false;
    }

    public void TakeDamage(float damage) => OnTakeDamage(damage);
    public void Attack() => OnAttack();
    public void Taunt(int type) => OnTaunt(type);

    /// <summary>Kills a living agent: its death sound (unless silent), then what dying means for its class.</summary>
    public void Kill(bool useRagdoll, bool removeBodyParts, bool isSilent)
    {
        if (Health <= 0f)
            return;
        if (!isSilent)
            PlayDeathSound();
        OnKill(useRagdoll, removeBodyParts);
    }

    public void EnableRagdoll()
    {
        if (Ragdoll == null)
            return;
        Ragdoll.EnableRagdoll(true);
        if (Animator != null)
            Animator.Enabled = false;
    }

    public void DisableRagdoll()
    {
        if (Ragdoll == null)
            return;
        Ragdoll.EnableRagdoll(false);
        if (Animator != null)
            Animator.Enabled = true;
    }

    public void PlayDeathSound()
    {
        var clip = m_DeathSounds.GetRandomClip();
        if (clip != null && Audio != null)
            Audio.PlayOneShot(clip, 1f);
    }

    public virtual void ResetAgent() { }
    public virtual void OnInitialized() { }
    public virtual void OnTakeDamage(float damage) { }
    public virtual void OnAttack() { }
    public virtual void OnTaunt(int type) { }
    public virtual void OnRespawn(SpawnPoint spawnPoint) { }
    public virtual void OnDespawn() { }
    public virtual void OnKill(bool useRagdoll, bool removeBodyParts) { }

    /// <summary>Stands the agent at the spawn point, looking along its forward direction.</summary>
    public virtual void OnSpawn(SpawnPoint spawnPoint)
    {
        var forward = spawnPoint.Forward;
        Transform.SetPositionAndRotation(spawnPoint.Position, MathUtil.LookRotation(forward, Vector3.UnitY));
        SceneObject.SetActive(true);
    }
}
