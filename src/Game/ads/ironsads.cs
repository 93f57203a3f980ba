using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

// the name is part of what scenes and the configuration call this network by
#pragma warning disable CS8981

/// <summary>
/// Drives the IronSource network: starts it with the configured app key, keeps an interstitial loaded, and
/// shows the banner once it has loaded. Kept across scenes; a second copy removes itself.
/// </summary>
public class ironsads : KeptAcrossScenes<ironsads>, IAdNetworkListener
{
    public string? appKey;
    public bool bannerLoaded;

    IAdNetwork? m_Network;
    bool m_ShowBannerOnLoad;

    public static ironsads? instance => Current;

    public IAdNetwork? Network => m_Network;

    /// <summary>The network has an interstitial ready.</summary>
    public bool IsInterstitialReady => m_Network != null && m_Network.IsReady(AdFormat.Interstitial, remoteAds.instance?.ironinter);

    protected override void OnKept() => m_Network = AdNetworks.Create("IronSource");

    public override void OnStart()
    {
        base.OnStart();
        if (m_Network == null)
            return;
        appKey = remoteAds.instance?.ironsdk;
        Log.Info("IronSource: checking the integration");
        m_Network.Initialize(appKey, this);
        m_Network.Load(AdFormat.Interstitial, remoteAds.instance?.ironinter);
    }

    public void showInter()
    {
        var placement = remoteAds.instance?.ironinter;
        if (m_Network != null && m_Network.IsReady(AdFormat.Interstitial, placement))
            m_Network.Show(AdFormat.Interstitial, placement);
    }

    /// <summary>Asks for a standard banner at the top of the screen; it shows once loaded.</summary>
    public void ShowBanner()
    {
        if (m_Network == null)
            return;
        m_ShowBannerOnLoad = true;
        m_Network.Load(AdFormat.Banner, remoteAds.instance?.ironbanner);
    }

    public void HideBanner()
    {
        m_ShowBannerOnLoad = false;
        m_Network?.HideBanner();
    }

    public void showreward()
    {
        var placement = remoteAds.instance?.ironreward;
        if (m_Network != null && m_Network.IsReady(AdFormat.Rewarded, placement))
            m_Network.Show(AdFormat.Rewarded, placement);
    }

    public void ShowRewardedAd(Action<bool>? callback)
    {
        var placement = remoteAds.instance?.ironreward;
        if (m_Network == null || !m_Network.IsReady(AdFormat.Rewarded, placement))
            return;
        m_Network.Show(AdFormat.Rewarded, placement);
        callback?.Invoke(true);
    }

    public void OnAdEvent(AdEvent adEvent, AdFormat format, int errorCode)
    {
        if (m_Network == null)
            return;
        switch (adEvent)
        {
            case AdEvent.Loaded when format == AdFormat.Banner:
                bannerLoaded = true;
                if (m_ShowBannerOnLoad)
                    m_Network.Show(AdFormat.Banner, remoteAds.instance?.ironbanner);
                break;
            case AdEvent.Hidden or AdEvent.Shown when format == AdFormat.Interstitial:
                // the one just shown is used up: fetch the next
                if (!m_Network.IsReady(AdFormat.Interstitial, remoteAds.instance?.ironinter))
                    m_Network.Load(AdFormat.Interstitial, remoteAds.instance?.ironinter);
                break;
            case AdEvent.LoadFailed or AdEvent.DisplayFailed:
                Log.Info("IronSource: " + format + " " + adEvent + " (" + errorCode + ")");
                break;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        m_Network?.SetPaused(paused);
    }
}
