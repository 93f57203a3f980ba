using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>
/// The hostile agent of a mode: the zombie in Normal, the butcher in Dark. It is placed and sent back by the spawn
/// manager; its mind is a state machine among its components.
/// </summary>
public class Enemy : Agent
{
    /// <summary>The point a seized player's view is turned to; the body's head bone when not set.</summary>
    [Serialized] Transform? m_LookAt;

    [Serialized] float m_MaxHealth = 1f;

    float m_Health = 1f;

    public Transform LookAt => m_LookAt ?? GetComponent<HumanoidRig>()?.GetBone(HumanBone.Head) ?? Transform;
    public override float Health => m_Health;
    public override float Speed => NavAgent?.Velocity.Length() ?? 0f;

    public override void ResetAgent()
    {
        base.ResetAgent();
        m_Health = m_MaxHealth;
    }

    public override void OnSpawn(SpawnPoint spawnPoint)
    {
        base.OnSpawn(spawnPoint);
        NavAgent?.Warp(spawnPoint.Position);
    }

    /// <summary>Sent to another point (back to the start after a death, away after getting up).</summary>
    public override void OnRespawn(SpawnPoint spawnPoint)
    {
        base.OnRespawn(spawnPoint);
        Transform.SetPositionAndRotation(spawnPoint.Position, MathUtil.LookRotation(spawnPoint.Forward));
        NavAgent?.Warp(spawnPoint.Position);
    }
}
