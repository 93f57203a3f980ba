using System.Collections;
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

/// <summary>
/// The one entry point for ads: the game asks it to show an interstitial, show a banner or hide banners, and it
/// routes the request to the source the configuration chose in <see cref="adsSwitch"/> (0 the mediation package,
/// 1 Unity Ads, 2 IronSource, 3 AppLovin MAX, 4 the first of them that has an ad, anything else none). It holds
/// the network identifiers only in memory. Kept across scenes; a second copy removes itself. Without it (a level
/// opened directly) the game's requests go nowhere.
/// </summary>
public class remoteAds : KeptAcrossScenes<remoteAds>
{
    public string? admobbannerId;
    public string? admobInterId;
    public string? admobReward;
    public string? ironsdk;
    public string? ironinter;
    public string? ironbanner;
    public string? ironreward;
    public string? applovinsdk;
    public string? applovinbanner;
    public string? applovininter;
    public string? applovinreward;
    public string? unityid;
    public string? unityinter;
    public string? unityreward;
    public string? unitybanner;
    public int adsSwitch;

    public const int SWITCH_MEDIATION = 0;
    public const int SWITCH_UNITY = 1;
    public const int SWITCH_IRONSOURCE = 2;
    public const int SWITCH_APPLOVIN = 3;
    public const int SWITCH_FALLBACK = 4;

    AdMediation? m_Mediation;
    Routine? m_BannerRoutine;

    public static remoteAds? instance => Current;

    public static remoteAds? Instance => instance;

    /// <summary>The mediation package, made when this entry point is.</summary>
    public AdMediation? Mediation => m_Mediation;

    protected override void OnKept() => m_Mediation = new AdMediation(AdNetworks.Create("Ad mediation"));

    /// <summary>Takes the network identifiers and the switch of a loaded configuration.</summary>
    public void Configure(RemoteConfiguration config)
    {
        admobbannerId = config.Get("admobbannerId");
        admobInterId = config.Get("admobInterId");
        admobReward = config.Get("admobReward");
        ironsdk = config.Get("ironsdk");
        ironinter = config.Get("ironinter");
        ironbanner = config.Get("ironbanner");
        ironreward = config.Get("ironreward");
        applovinsdk = config.Get("applovinsdk");
        applovinbanner = config.Get("applovinbanner");
        applovininter = config.Get("applovininter");
        applovinreward = config.Get("applovinreward");
        unityid = config.Get("unityid");
        unityinter = config.Get("unityinter");
        unityreward = config.Get("unityreward");
        unitybanner = config.Get("unitybanner");
        adsSwitch = config.AdsSwitch;
    }

    public void showInter()
    {
        switch (adsSwitch)
        {
            case SWITCH_MEDIATION:
                m_Mediation?.ShowInterstitial();
                break;
            case SWITCH_UNITY:
                UnityAds.instance?.showInter();
                break;
            case SWITCH_IRONSOURCE:
                ironsads.instance?.showInter();
                break;
            case SWITCH_APPLOVIN:
                ApplovinAds.instance?.ShowInterstitial();
                break;
            case SWITCH_FALLBACK:
                if (m_Mediation != null && m_Mediation.IsInterstitialAvailable)
                    m_Mediation.ShowInterstitial();
                else if (ironsads.instance is { IsInterstitialReady: true } iron)
                    iron.showInter();
                else if (UnityAds.instance is { IsReady: true } unity)
                    unity.showInter();
                else
                    ApplovinAds.instance?.ShowInterstitial();
                break;
        }
    }

    public void showbanner()
    {
        switch (adsSwitch)
        {
            case SWITCH_MEDIATION:
                m_Mediation?.ShowBanner();
                break;
            case SWITCH_UNITY:
                UnityAds.instance?.ShowBannerWhenReady();
                break;
            case SWITCH_IRONSOURCE:
                ironsads.instance?.ShowBanner();
                break;
            case SWITCH_APPLOVIN:
                ApplovinAds.instance?.ShowBanner();
                break;
            case SWITCH_FALLBACK:
                if (m_Mediation != null && m_Mediation.IsBannerOnScreen)
                    m_Mediation.ShowBanner();
                else if (ironsads.instance is { bannerLoaded: true } iron)
                    iron.ShowBanner();
                else if (UnityAds.instance is { IsReady: true } unity)
                    unity.ShowBannerWhenReady();
                else
                    ApplovinAds.instance?.ShowBanner();
                break;
        }
    }

    /// <summary>Hides every banner, whichever source put it up.</summary>
    public void hidebanner()
    {
        UnityAds.instance?.hidebanner();
        ApplovinAds.instance?.hideBanner();
        ironsads.instance?.HideBanner();
        m_Mediation?.HideBanner();
    }

    /// <summary>
    /// Saves the preferences and shows the banner after a delay. It waits here, on the object that outlives the
    /// loader scene, so leaving the loader early does not lose the banner.
    /// </summary>
    public void ShowBannerAfter(float seconds)
    {
        StopRoutine(m_BannerRoutine);
        m_BannerRoutine = StartRoutine(ShowBannerAfter_Coroutine(seconds));
    }

    IEnumerator ShowBannerAfter_Coroutine(float seconds)
    {
        yield return new WaitUnscaledSeconds(seconds);
        m_BannerRoutine = null;
        Host.Preferences?.Save();
        showbanner();
    }
}
