namespace Game;

/// <summary>What an ad network reports back to the game.</summary>
public enum AdEvent
{
    Initialized,
    Loaded,
    LoadFailed,
    Shown,
    DisplayFailed,
    Hidden,
    Revenue,
    Rewarded,
}
