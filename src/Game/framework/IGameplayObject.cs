namespace Game.Gameplay;

/// <summary>A world object of a level, driven by the level's director.</summary>
public interface IGameplayObject
{
    bool IsInitialized { get; }
    GameplayDirector? GameplayDirector { get; }
    void Initialize(GameplayDirector director);
    void Deinitialize();

    /// <summary>Puts the object back into its start state after the player's death.</summary>
    void Reset();
}
