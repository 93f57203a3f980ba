/*
 * Passes each lifecycle call an agent makes on to a protected hook that is empty by default, so a
 * subclass overrides only the stages it needs.
 */
namespace Game.Gameplay;

/// <summary>A behaviour of some agents only (AI, sensors, health, weapons, ragdoll), called through the agent's lifecycle.</summary>
public abstract class AgentComponent : BaseBehaviour, IAgentComponent
{
    public Agent? Owner { get; set; }

    public void Initialize(Agent agent)
    {
        // Set before the hook runs, so OnInitialize can already use Owner.
        Owner = agent;
        OnInitialize(agent);
    }

    public void Spawn(Agent agent) => OnSpawn(agent);
    public void Respawn(Agent agent) => OnRespawn(agent);
    public void Despawn(Agent agent) => OnDespawn(agent);

    public void Deinitialize(Agent agent)
    {
        // The hook still sees Owner; it is cleared only afterwards.
        OnDeinitialize(agent);
        Owner = null;
    }

    protected virtual void OnInitialize(Agent agent) { }
    protected virtual void OnSpawn(Agent agent) { }
    protected virtual void OnRespawn(Agent agent) { }
    protected virtual void OnDespawn(Agent agent) { }
    protected virtual void OnDeinitialize(Agent agent) { }
}
