namespace Game;

/// <summary>
/// What the game asks of an ad network's SDK. The desktop has no network SDK: it is given a test-mode network
/// that draws its own creatives (<see cref="TestAdNetwork"/>); store builds put the real SDK behind this.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The network's name as players and the log see it.</summary>
    string Name { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the SDK with the network's key; it answers <see cref="AdEvent.Initialized"/> when ready.</summary>
    void Initialize(string? appKey, IAdNetworkListener listener);

    /// <summary>Fetches an ad of a kind; the answer is <see cref="AdEvent.Loaded"/> or <see cref="AdEvent.LoadFailed"/>.</summary>
    void Load(AdFormat format, string? placement);

    bool IsReady(AdFormat format, string? placement);

    /// <summary>Shows a loaded ad (banners at the top of the screen); false when none is ready.</summary>
    bool Show(AdFormat format, string? placement);

    void HideBanner();

    bool IsBannerShowing { get; }

    /// <summary>The application went to the background or came back.</summary>
    void SetPaused(bool paused);
}
