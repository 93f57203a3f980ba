namespace Game;

/// <summary>
/// The mediation package: one SDK that serves several networks from its own settings. It stays uninitialized,
/// and shows nothing, until the configuration has loaded.
/// </summary>
public sealed class AdMediation : IAdNetworkListener
{
    readonly IAdNetwork m_Network;

    public AdMediation(IAdNetwork network) => m_Network = network;

    public IAdNetwork Network => m_Network;

    public bool IsInitialized => m_Network.IsInitialized;

    public void Initialize()
    {
        if (!m_Network.IsInitialized)
            m_Network.Initialize(null, this);
    }

    public bool IsInterstitialAvailable => m_Network.IsReady(AdFormat.Interstitial, null);

    /// <summary>Shows an interstitial without waiting for it to end.</summary>
    public void ShowInterstitial() => m_Network.Show(AdFormat.Interstitial, null);

    /// <summary>A plain banner at the top of the screen.</summary>
    public void ShowBanner()
    {
        if (!m_Network.IsInitialized)
            return;
        if (!m_Network.IsReady(AdFormat.Banner, null))
            m_Network.Load(AdFormat.Banner, null);
        m_Network.Show(AdFormat.Banner, null);
    }

    public bool IsBannerOnScreen => m_Network.IsBannerShowing;

    public void HideBanner() => m_Network.HideBanner();

    public void OnAdEvent(AdEvent adEvent, AdFormat format, int errorCode)
    {
        // the package keeps an interstitial at hand by itself
        if (adEvent == AdEvent.Initialized || (adEvent == AdEvent.Hidden && format == AdFormat.Interstitial))
            m_Network.Load(AdFormat.Interstitial, null);
    }
}
