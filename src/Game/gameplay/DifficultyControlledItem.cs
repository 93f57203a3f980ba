using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>Part of the level present only from a difficulty up (an extra lock, a blocked passage).</summary>
public sealed class DifficultyControlledItem : BaseBehaviour, IGameplayObject
{
    [Serialized] EDifficulty m_MinDifficulty = EDifficulty.Hard;

    GameplayDirector? m_Director;
    bool m_IsInitialized;

    public bool IsInitialized => m_IsInitialized;
    public GameplayDirector? GameplayDirector => m_Director;

    public void Initialize(GameplayDirector director)
    {
        m_Director = director;
        m_IsInitialized = true;
        var type = director.Difficulty.Type;
        // extra locks switch every gated item on, and practice keeps the whole level
        if (!director.IsExtraLocks && type != EDifficulty.Practice)
            SetActive(type >= m_MinDifficulty);
        else
            SetActive(true);
    }

    public void Deinitialize() { }
    public void Reset() { }
}
