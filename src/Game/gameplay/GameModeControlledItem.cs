/*
 * Switches its scene object on or off when the director initializes it, by comparing the
 * director's game mode with the serialized one.
 */
using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Part of the level present in one game mode only.</summary>
public sealed class GameModeControlledItem : BaseBehaviour, IGameplayObject
{
    [Serialized] EGameMode m_GameMode = EGameMode.Normal;

    GameplayDirector? m_Director;

    public bool IsInitialized => m_Director != null;
    public GameplayDirector? GameplayDirector => m_Director;

    public void Initialize(GameplayDirector director)
    {
        m_Director = director;
        // The director collects inactive objects too, so a match can switch on one saved inactive.
        SetActive(director.GameMode == m_GameMode);
    }

    public void Deinitialize() { }
    public void Reset() { }
}
