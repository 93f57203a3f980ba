/*
 * Checks which ad network serves a request for each value of adsSwitch, how banners are hidden,
 * that duplicate adapters remove themselves, and how AppLovin spaces its retries. Configured loads
 * the fixture's scene with its objects active, starts the mediation, lets the loads finish and
 * empties the call list, so a test sees only the calls it causes. Expected results are compared
 * with the recorded text, a network's name followed by the action. The retry test makes its own
 * failing network and activates only that adapter.
 */
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Ads;

public class AdRoutingTests
{
    /// <summary>
    /// These names have to equal those passed to the network factory: they are the keys of the
    /// fixture's networks and the start of each recorded call.
    /// </summary>
    const string Mediation = "Ad mediation";
    const string Unity = "Unity Ads";
    const string Iron = "IronSource";
    const string Max = "AppLovin MAX";

    /// <summary>A configured run: every network started and holding its ads, as after a good load.</summary>
    static AdFixture Configured(int adsSwitch)
    {
        var f = new AdFixture();
        f.T.Write("Scenes/Ads.yaml", AdFixture.Scene("", "").Replace("active: false", "active: true"));
        f.T.Host.Scenes.LoadSceneNow("Ads");
        var ads = remoteAds.instance!;
        ads.adsSwitch = adsSwitch;
        ads.Mediation!.Initialize();
        f.T.Frames(3);
        ironsads.instance!.ShowBanner(); // IronSource has a loaded banner from here on
        ironsads.instance.HideBanner();
        // Comes last so that the loads and the banner shown above do not count as calls of the
        // test.
        f.Calls.Clear();
        return f;
    }

    /// <summary>
    /// 0 to 3 each name one network, and values outside the known range serve nothing. 4 is left
    /// out because it selects the fallback chain tested below.
    /// </summary>
    [Theory]
    [InlineData(0, Mediation, Mediation)]
    [InlineData(1, Unity, Unity)]
    [InlineData(2, Iron, Iron)]
    [InlineData(3, Max, Max)]
    [InlineData(5, null, null)]
    [InlineData(-1, null, null)]
    [InlineData(int.MaxValue, null, null)]
    public void The_switch_picks_the_network_that_serves(int adsSwitch, string? interstitialFrom, string? bannerFrom)
    {
        using var f = Configured(adsSwitch);
        var ads = remoteAds.instance!;

        ads.showInter();
        ads.showbanner();
        f.T.Seconds(1f); // Unity's banner waits for its placement in half-second steps

        // The spaces around Show keep entries such as "IronSource Show Banner" and drop loads and
        // "HideBanner".
        var shows = f.Calls.Where(c => c.Contains(" Show ")).ToList();
        if (interstitialFrom == null)
        {
            Assert.Empty(shows);
            return;
        }
        Assert.Equal(new[] { interstitialFrom + " Show Interstitial", bannerFrom + " Show Banner" }, shows);
    }

    [Theory]
    [InlineData(new string[0], Mediation)]
    [InlineData(new[] { Mediation }, Iron)]
    [InlineData(new[] { Mediation, Iron }, Unity)]
    [InlineData(new[] { Mediation, Iron, Unity }, Max)]
    public void The_fallback_chain_takes_the_first_network_with_an_interstitial(string[] empty, string expected)
    {
        // Draining the networks ahead in the chain moves the request along: with mediation and
        // IronSource empty, Unity Ads shows. The whole list is compared, so a second network
        // showing as well would fail.
        using var f = Configured(4);
        foreach (var name in empty)
            f.Network(name).Drain(AdFormat.Interstitial);

        remoteAds.instance!.showInter();

        Assert.Equal(new[] { expected + " Show Interstitial" }, f.Calls.Where(c => c.Contains(" Show ")));
    }

    [Fact]
    public void The_fallback_banner_goes_to_IronSource_once_its_banner_has_loaded()
    {
        using var f = Configured(4);

        remoteAds.instance!.showbanner();

        // IronSource qualifies because Configured has already shown and hidden its banner once,
        // which left one loaded.
        Assert.Equal(new[] { Iron + " Show Banner" }, f.Calls.Where(c => c.Contains(" Show ")));
    }

    [Fact]
    public void Hiding_banners_asks_every_network_in_a_fixed_order_whatever_the_switch()
    {
        using var f = Configured(7);

        remoteAds.instance!.hidebanner();

        // No network serves under switch 7, yet all four are asked to hide. The comparison
        // includes the order.
        Assert.Equal(new[] { Unity, Max, Iron, Mediation }.Select(n => n + " HideBanner"), f.Calls);
    }

    [Fact]
    public void A_second_copy_of_the_entry_point_or_a_network_removes_itself_and_the_first_stays()
    {
        using var f = Configured(1);
        // Taken before the second scene loads, so the checks below compare the very same objects
        // and not just equal ones.
        var first = (remoteAds.instance!, UnityAds.instance!, ironsads.instance!, ApplovinAds.instance!);

        f.T.Write("Scenes/Again.yaml", AdFixture.Scene("", "").Replace("active: false", "active: true"));
        f.T.Host.Scenes.LoadSceneNow("Again");
        f.T.Frames(2);

        Assert.Same(first.Item1, remoteAds.instance);
        Assert.Same(first.Item2, UnityAds.instance);
        Assert.Same(first.Item3, ironsads.instance);
        Assert.Same(first.Item4, ApplovinAds.instance);
        Assert.Single(World.FindObjectsOfType<remoteAds>());
        Assert.Single(World.FindObjectsOfType<UnityAds>());
    }

    /// <summary>
    /// The wait is 2 to the power of the attempts, with the exponent held at 6: 5 attempts give 32
    /// s, 6 give 64 s, and 40 still give 64 s.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(40, 64f)]
    public void Failed_loads_wait_twice_as_long_each_time_up_to_64_seconds(int attempts, float seconds) =>
        Assert.Equal(seconds, ApplovinAds.RetryDelay(attempts));

    [Fact]
    public void AppLovin_retries_a_failed_interstitial_after_2_then_4_seconds_and_starts_over_after_a_load()
    {
        using var f = new AdFixture();
        var network = new RecordingAdNetwork(Max, f.Calls) { FailLoadsWithCode = 204 };
        // Keeps the fixture's factory in a local. Calling AdNetworks.Factory inside the new one
        // would make it call itself without end.
        var others = AdNetworks.Factory!;
        AdNetworks.Factory = name => name == Max ? network : others(name);
        f.T.Write("Scenes/Ads.yaml", AdFixture.Scene("", ""));
        f.T.Host.Scenes.LoadSceneNow("Ads");
        // The other adapters stay inactive, so only AppLovin starts and loads.
        remoteAds.instance!.SceneObject.FindChild("AppLovin")!.SetActive(true);
        f.T.Frames(2);
        var adapter = ApplovinAds.instance!;
        // The load made on start has already failed, which sets the count to 1 and the first wait
        // to 2 s.
        Assert.Equal(1, adapter.interstitialRetryAttempt);
        int Loads() => f.Calls.Count(c => c == Max + " Load Interstitial");
        Assert.Equal(1, Loads());

        f.T.Seconds(1.9f);
        Assert.Equal(1, Loads());
        f.T.Seconds(0.2f);
        Assert.Equal(2, Loads());
        // The second load failed at about 2 s, so the third is due 4 s later, at about 6 s; 1.9 +
        // 0.2 + 3.9 just reaches it.
        f.T.Seconds(3.9f);
        Assert.Equal(3, Loads());
        Assert.Equal(3, adapter.interstitialRetryAttempt);

        network.FailLoadsWithCode = 0;
        // After three failures the wait is 8 s. The load that follows succeeds and sets the count
        // back to 0.
        f.T.Seconds(8.1f);
        Assert.Equal(0, adapter.interstitialRetryAttempt);
        Assert.Contains(f.T.Logged, l => l.Text == "Interstitial failed to load with error code: 204");
        Assert.Contains(f.T.Logged, l => l.Text == "MAX SDK Initialized");
    }

    [Fact]
    public void An_object_that_hides_banners_hides_them_when_it_starts()
    {
        using var f = Configured(2);
        remoteAds.instance!.showbanner();
        Assert.True(f.Network(Iron).IsBannerShowing);

        var holder = new SceneObject("No Banner Here");
        holder.AddComponent<interstitial_ad>();
        // The new component does its hiding when it starts, which needs this frame to run.
        f.T.Frames(1);

        Assert.False(f.Network(Iron).IsBannerShowing);
    }
}
