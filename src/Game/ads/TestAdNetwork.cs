namespace Game;

/// <summary>
/// The desktop's ad network: it needs no key, always has an ad ready once initialized, and shows its own test
/// creatives on the <see cref="TestAdvertisementScreen"/> (a card the player closes, a strip at the top). Without
/// a screen to draw on it reports each ad as shown and closed at once.
/// </summary>
public sealed class TestAdNetwork : IAdNetwork
{
    IAdNetworkListener? m_Listener;
    bool m_InterstitialLoaded;
    bool m_RewardedLoaded;
    bool m_BannerLoaded;

    public TestAdNetwork(string name) => Name = name;

    public string Name { get; }
    public bool IsInitialized { get; private set; }
    public bool IsBannerShowing { get; private set; }
    public bool IsPaused { get; private set; }

    public void Initialize(string? appKey, IAdNetworkListener listener)
    {
        m_Listener = listener;
        if (IsInitialized)
            return;
        IsInitialized = true;
        Log.Info(Name + ": test mode, serving test advertisements");
        listener.OnAdEvent(AdEvent.Initialized, AdFormat.Interstitial, 0);
    }

    public void Load(AdFormat format, string? placement)
    {
        if (!IsInitialized)
            return;
        switch (format)
        {
            case AdFormat.Interstitial: m_InterstitialLoaded = true; break;
            case AdFormat.Rewarded: m_RewardedLoaded = true; break;
            default: m_BannerLoaded = true; break;
        }
        m_Listener?.OnAdEvent(AdEvent.Loaded, format, 0);
    }

    public bool IsReady(AdFormat format, string? placement) => IsInitialized && format switch
    {
        AdFormat.Interstitial => m_InterstitialLoaded,
        AdFormat.Rewarded => m_RewardedLoaded,
        _ => m_BannerLoaded,
    };

    public bool Show(AdFormat format, string? placement)
    {
        if (!IsReady(format, placement))
            return false;
        var screen = TestAdvertisementScreen.instance;
        if (format == AdFormat.Banner)
        {
            IsBannerShowing = true;
            screen?.ShowBanner(Name);
            m_Listener?.OnAdEvent(AdEvent.Shown, format, 0);
            return true;
        }
        if (format == AdFormat.Interstitial)
            m_InterstitialLoaded = false;
        else
            m_RewardedLoaded = false;
        m_Listener?.OnAdEvent(AdEvent.Shown, format, 0);
        if (screen == null || !screen.Present(this, format))
            Closed(format);
        return true;
    }

    /// <summary>The player closed a creative of this network.</summary>
    public void Closed(AdFormat format)
    {
        if (format == AdFormat.Rewarded)
            m_Listener?.OnAdEvent(AdEvent.Rewarded, format, 0);
        m_Listener?.OnAdEvent(AdEvent.Hidden, format, 0);
    }

    public void HideBanner()
    {
        if (!IsBannerShowing)
            return;
        IsBannerShowing = false;
        TestAdvertisementScreen.instance?.HideBanner(Name);
    }

    public void SetPaused(bool paused) => IsPaused = paused;
}
