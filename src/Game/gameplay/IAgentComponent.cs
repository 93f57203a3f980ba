namespace Game.Gameplay;

/// <summary>The contract between an agent and the optional behaviours on it and its children.</summary>
public interface IAgentComponent
{
    void Initialize(Agent agent);
    void Deinitialize(Agent agent);
    void Spawn(Agent agent);
    void Respawn(Agent agent);
    void Despawn(Agent agent);
}
