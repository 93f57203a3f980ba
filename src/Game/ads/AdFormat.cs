namespace Game;

/// <summary>The kinds of advertisement a network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Banner,
    Rewarded,
}
