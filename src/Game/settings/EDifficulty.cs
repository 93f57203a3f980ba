namespace Game;

/// <summary>How hard a run is. Stored in preferences and compared as integers, so the values never change.</summary>
public enum EDifficulty
{
    Practice = 0,
    Easy = 1,
    Normal = 2,
    Hard = 3,

    /// <summary>No choice was made (a level opened directly): the level's own initial difficulty is used.</summary>
    DEBUG = 99,
}
