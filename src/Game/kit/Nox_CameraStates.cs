using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Tells the camera's head bob whether the player stands still or walks.</summary>
public class Nox_CameraStates : AgentComponent
{
    /// <summary>The head bob of the player's camera; found among the player's children when not set.</summary>
    [Serialized] HeadBobController? m_HeadBob;

    Player? m_Player;
    CharacterBody? m_Body;

    protected override void OnInitialize(Agent agent)
    {
        base.OnInitialize(agent);
        m_Player = agent as Player;
        m_Body = agent.GetComponent<CharacterBody>();
        m_HeadBob ??= agent.SceneObject.GetComponentInChildren<HeadBobController>(includeInactive: true);
    }

    protected override void OnSpawn(Agent agent)
    {
        base.OnSpawn(agent);
        m_Player = agent as Player;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_Player == null || !m_Player.IsAlive || m_HeadBob == null)
            return;
        m_HeadBob.State = Nox_Footsteps.IsWalking(m_Body) ? HeadBobState.Walking : HeadBobState.Idle;
    }
}
