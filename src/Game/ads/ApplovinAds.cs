/*
 * Reads the ad settings once, starts one ad network with itself as listener, and from then on is
 * driven by the events that network reports. OnKept creates the network, OnStart copies the key
 * and unit ids and initializes it, and the Initialized event requests the first ads. Later events
 * go to one handler per format, and these handlers keep the failure counters and start the delayed
 * retries. The show methods only pass requests on to the network, so they do nothing useful until
 * the loads have succeeded.
 */
using System.Collections;
using System.Globalization;
using DuskHouse.Engine;
using Game.Gameplay;

namespace Game;

/// <summary>
/// Drives the AppLovin MAX network: starts it with the configured SDK key, then keeps an interstitial and a
/// rewarded ad loaded, retrying a failed load after 2, 4, 8 ... up to 64 seconds, and creates the banner.
/// Kept across scenes; a second copy removes itself.
/// </summary>
public class ApplovinAds : KeptAcrossScenes<ApplovinAds>, IAdNetworkListener
{
    public string? MaxSdkKey;
    public string? InterstitialAdUnitId;
    public string? RewardedAdUnitId;
    public string? BannerAdUnitId;
    /// <summary>
    /// 1 once the network has accepted a banner, 0 after hideBanner; banner events do not change
    /// it.
    /// </summary>
    public int isBannerShowing;
    /// <summary>
    /// Failed loads in a row, set back to 0 by a successful load; it sets the length of the next
    /// wait.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public bool loaded;

    /// <summary>The longest wait between two retries is 2 to this power seconds.</summary>
    public const int MAX_RETRY_EXPONENT = 6;

    IAdNetwork? m_Network;
    /// <summary>
    /// Set by the first Initialized event, so that a repeated one does not request the three ads
    /// again.
    /// </summary>
    bool m_SetUp;
    /// <summary>
    /// The last retry started for this format, kept so that a newer failure can replace it.
    /// </summary>
    Routine? m_InterstitialRetry;
    Routine? m_RewardedRetry;

    public static ApplovinAds? instance => Current;

    public IAdNetwork? Network => m_Network;

    /// <summary>Seconds to wait before the next load after this many failures in a row.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(MAX_RETRY_EXPONENT, Math.Max(0, attempts)));

    /// <summary>
    /// The factory in AdNetworks is consulted here, so a replacement must be in place before this
    /// object is kept.
    /// </summary>
    protected override void OnKept() => m_Network = AdNetworks.Create("AppLovin MAX");

    public override void OnStart()
    {
        base.OnStart();
        if (m_Network == null)
            return;
        // The configuration overwrites whatever the fields held; without one all four become null.
        // DataLoader calls Configure before it switches its network objects on for this reason.
        var config = remoteAds.instance;
        MaxSdkKey = config?.applovinsdk;
        InterstitialAdUnitId = config?.applovininter;
        RewardedAdUnitId = config?.applovinreward;
        BannerAdUnitId = config?.applovinbanner;
        // Comes after the ids are copied, because the Initialized event loads with them.
        m_Network.Initialize(MaxSdkKey, this);
    }

    public void ShowInterstitial()
    {
        // An ad that is not ready is skipped, not queued: the caller gets no sign of it.
        if (m_Network != null && m_Network.IsReady(AdFormat.Interstitial, InterstitialAdUnitId))
            m_Network.Show(AdFormat.Interstitial, InterstitialAdUnitId);
    }

    public void ShowRewarded()
    {
        if (m_Network != null && m_Network.IsReady(AdFormat.Rewarded, RewardedAdUnitId))
            m_Network.Show(AdFormat.Rewarded, RewardedAdUnitId);
    }

    public void ShowBanner()
    {
        if (m_Network == null)
            return;
        // No readiness check here, unlike the other formats: the flag follows what Show returns.
        if (m_Network.Show(AdFormat.Banner, BannerAdUnitId))
            isBannerShowing = 1;
    }

    public void hideBanner()
    {
        m_Network?.HideBanner();
        isBannerShowing = 0;
    }

    public void OnAdEvent(AdEvent adEvent, AdFormat format, int errorCode)
    {
        // The handlers below rely on this check when they use the network without testing it for
        // null.
        if (m_Network == null)
            return;
        // Handled before the switch because it concerns the whole network, whatever format comes
        // with it.
        if (adEvent == AdEvent.Initialized)
        {
            Log.Info("MAX SDK Initialized");
            if (m_SetUp)
                return;
            m_SetUp = true;
            m_Network.Load(AdFormat.Interstitial, InterstitialAdUnitId);
            m_Network.Load(AdFormat.Rewarded, RewardedAdUnitId);
            m_Network.Load(AdFormat.Banner, BannerAdUnitId);
            return;
        }
        switch (format)
        {
            case AdFormat.Interstitial: OnInterstitialEvent(adEvent, errorCode); break;
            case AdFormat.Rewarded: OnRewardedEvent(adEvent, errorCode); break;
            default: OnBannerEvent(adEvent, errorCode); break;
        }
    }

    void OnInterstitialEvent(AdEvent adEvent, int errorCode)
    {
        switch (adEvent)
        {
            case AdEvent.Loaded:
                Log.Info("Interstitial loaded");
                interstitialRetryAttempt = 0;
                break;
            case AdEvent.LoadFailed:
                interstitialRetryAttempt++;
                Log.Info("Interstitial failed to load with error code: " + Code(errorCode));
                StopRoutine(m_InterstitialRetry);
                // The counter has already been raised, so the first failure waits 2 seconds, the
                // third 8, and the sixth and later ones 64.
                m_InterstitialRetry = StartRoutine(LoadAfter(AdFormat.Interstitial, RetryDelay(interstitialRetryAttempt)));
                break;
            case AdEvent.DisplayFailed:
                Log.Info("Interstitial failed to display with error code: " + Code(errorCode));
                // Asks for another ad at once and leaves the counter alone; if that load fails
                // too, LoadFailed brings in the wait.
                m_Network!.Load(AdFormat.Interstitial, InterstitialAdUnitId);
                break;
            case AdEvent.Hidden:
                Log.Info("Interstitial dismissed");
                m_Network!.Load(AdFormat.Interstitial, InterstitialAdUnitId);
                break;
            case AdEvent.Revenue:
                Log.Info("Interstitial revenue paid");
                break;
        }
    }

    void OnRewardedEvent(AdEvent adEvent, int errorCode)
    {
        switch (adEvent)
        {
            case AdEvent.Loaded:
                loaded = true;
                rewardedRetryAttempt = 0;
                break;
            case AdEvent.LoadFailed:
                rewardedRetryAttempt++;
                Log.Info("Rewarded ad failed to load with error code: " + Code(errorCode));
                StopRoutine(m_RewardedRetry);
                m_RewardedRetry = StartRoutine(LoadAfter(AdFormat.Rewarded, RetryDelay(rewardedRetryAttempt)));
                break;
            case AdEvent.DisplayFailed:
                Log.Info("Rewarded ad failed to display with error code: " + Code(errorCode));
                m_Network!.Load(AdFormat.Rewarded, RewardedAdUnitId);
                break;
            case AdEvent.Shown:
                Log.Info("Rewarded ad displayed");
                break;
            case AdEvent.Hidden:
                Log.Info("Rewarded ad dismissed");
                // The ad just shown is over, so the next one is requested right away.
                m_Network!.Load(AdFormat.Rewarded, RewardedAdUnitId);
                break;
            case AdEvent.Rewarded:
                Log.Info("Rewarded ad received reward");
                break;
            case AdEvent.Revenue:
                Log.Info("Rewarded ad revenue paid");
                break;
        }
    }

    /// <summary>
    /// A failed banner load is only logged; no retry is started from here.
    /// </summary>
    static void OnBannerEvent(AdEvent adEvent, int errorCode)
    {
        if (adEvent == AdEvent.Loaded)
            Log.Info("Banner ad loaded");
        else if (adEvent == AdEvent.LoadFailed)
            Log.Info("Banner ad failed to load with error code: " + Code(errorCode));
    }

    // retries wait in real time: a paused game does not hold the network back
    IEnumerator LoadAfter(AdFormat format, float seconds)
    {
        yield return new WaitUnscaledSeconds(seconds);
        // The unit id is read after the wait, so a change made meanwhile counts. Any format but
        // Rewarded gets the interstitial id, which suits the two callers.
        m_Network?.Load(format, format == AdFormat.Rewarded ? RewardedAdUnitId : InterstitialAdUnitId);
    }

    static string Code(int errorCode) => errorCode.ToString(CultureInfo.InvariantCulture);
}
