using System.Collections;
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

/// <summary>
/// Drives the Unity Ads network: initializes it with the configured game id when its object is switched on (after
/// the configuration has loaded), shows interstitials and the banner. Kept across scenes; a second copy removes
/// itself.
/// </summary>
public class UnityAds : KeptAcrossScenes<UnityAds>, IAdNetworkListener
{
    public string? rewardplacement;
    /// <summary>Kept for the configuration's sake; the network's default placement serves interstitials.</summary>
    public string? interplacement;
    public string? Bannerid;

    IAdNetwork? m_Network;
    Routine? m_BannerRoutine;

    public static UnityAds? instance => Current;

    /// <summary>The network this adapter talks to.</summary>
    public IAdNetwork? Network => m_Network;

    /// <summary>The network has started and has an interstitial ready.</summary>
    public bool IsReady => m_Network != null && m_Network.IsInitialized && m_Network.IsReady(AdFormat.Interstitial, null);

    protected override void OnKept() => m_Network = AdNetworks.Create("Unity Ads");

    public override void OnStart()
    {
        base.OnStart();
        if (m_Network == null)
            return;
        var config = remoteAds.instance;
        rewardplacement = config?.unityreward;
        Bannerid = config?.unitybanner;
        m_Network.Initialize(config?.unityid, this);
    }

    public void showInter() => m_Network?.Show(AdFormat.Interstitial, null);

    /// <summary>Shows the banner as soon as its placement is ready, checking every half second.</summary>
    public void ShowBannerWhenReady()
    {
        StopRoutine(m_BannerRoutine);
        m_BannerRoutine = StartRoutine(ShowBannerWhenReady_Coroutine());
    }

    public void hidebanner()
    {
        StopRoutine(m_BannerRoutine);
        m_BannerRoutine = null;
        m_Network?.HideBanner();
    }

    public void ShowRewardedVideo() => m_Network?.Show(AdFormat.Rewarded, rewardplacement);

    /// <summary>Shows a rewarded video when one is ready and reports success at once.</summary>
    public void ShowRewardedAd(Action<bool>? callback)
    {
        if (m_Network == null || !m_Network.IsReady(AdFormat.Rewarded, rewardplacement))
            return;
        m_Network.Show(AdFormat.Rewarded, rewardplacement);
        callback?.Invoke(true);
    }

    public void OnAdEvent(AdEvent adEvent, AdFormat format, int errorCode)
    {
        if (m_Network == null)
            return;
        if (adEvent == AdEvent.Initialized)
        {
            m_Network.Load(AdFormat.Interstitial, null);
            m_Network.Load(AdFormat.Rewarded, rewardplacement);
            m_Network.Load(AdFormat.Banner, Bannerid);
        }
        else if (adEvent == AdEvent.Hidden && format != AdFormat.Banner)
        {
            m_Network.Load(format, format == AdFormat.Rewarded ? rewardplacement : null);
        }
    }

    IEnumerator ShowBannerWhenReady_Coroutine()
    {
        while (m_Network == null || !m_Network.IsReady(AdFormat.Banner, Bannerid))
            yield return new WaitUnscaledSeconds(0.5f);
        m_Network.Show(AdFormat.Banner, Bannerid);
        m_BannerRoutine = null;
    }
}
