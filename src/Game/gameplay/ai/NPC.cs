/*
 * Keeps a character's health in step with the agent hooks: full after a reset or respawn, zero
 * after a kill.
 */
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A scripted character: pre-created, spawned at its kind's points and returned to a cache.</summary>
public class NPC : Agent
{
    [Serialized] ENPCType m_NPCType;
    [Serialized] float m_MaxHealth = 1f;
    [Serialized] int m_PreCacheAmount = 1;

    float m_Health = 1f;

    public ENPCType Type => m_NPCType;
    public int PreCacheAmount => m_PreCacheAmount;
    public override float Health => m_Health;
    /// <summary>
    /// Taken from the navigation agent's actual velocity, so a blocked character reads near 0, as
    /// does one without an agent.
    /// </summary>
    public override float Speed => NavAgent?.Velocity.Length() ?? 0f;

    public override void ResetAgent()
    {
        base.ResetAgent();
        DisableRagdoll();
        m_Health = m_MaxHealth;
    }

    public override void OnRespawn(SpawnPoint spawnPoint)
    {
        base.OnRespawn(spawnPoint);
        m_Health = m_MaxHealth;
        // Set directly so that a character without a navigation agent moves too; Warp then brings
        // the agent to the same place.
        Transform.Position = spawnPoint.Position;
        NavAgent?.Warp(spawnPoint.Position);
    }

    public override void OnKill(bool useRagdoll, bool removeBodyParts)
    {
        base.OnKill(useRagdoll, removeBodyParts);
        m_Health = 0;
        // Death shows as either the animation or the ragdoll; ResetAgent turns the ragdoll off
        // again.
        if (!useRagdoll)
            Animator?.SetBool("Dead", true);
        else
            EnableRagdoll();
    }
}
