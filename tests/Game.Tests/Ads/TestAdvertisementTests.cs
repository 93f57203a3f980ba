using DuskHouse.Engine;
using Game;

namespace DuskHouse.Game.Tests.Ads;

public class TestAdvertisementTests
{
    static TestHost Open()
    {
        var t = new TestHost();
        var shipped = Path.Combine(TestHost.FindGameContent(), "Prefabs", "UI", "TestAdvertisement.yaml");
        t.Write("Prefabs/UI/TestAdvertisement.yaml", File.ReadAllText(shipped));
        t.Write("Scenes/Ads.yaml", """
            objects:
              - name: Ads
                components: { remoteAds: { adsSwitch: 1 } }
                children:
                  - { name: Unity Ads, components: { UnityAds: {} } }
                  - prefab: Prefabs/UI/TestAdvertisement
            """);
        t.Write("Scenes/Other.yaml", "objects:\n  - name: Other\n");
        t.Host.Scenes.LoadSceneNow("Ads");
        t.Frames(2);
        return t;
    }

    [Fact]
    public void The_test_interstitial_holds_the_game_until_the_player_closes_it_after_its_countdown()
    {
        using var t = Open();
        var screen = TestAdvertisementScreen.instance!;
        t.Host.Time.TimeScale = 1f;

        remoteAds.instance!.showInter();
        Assert.True(screen.IsShowing);
        Assert.Equal(0f, t.Host.Time.TimeScale);
        Assert.Contains("Unity Ads", screen.cardSource!.Text);
        Assert.False(Application.CursorLocked);

        t.Seconds(2.5f);
        screen.Close();
        Assert.True(screen.IsShowing); // the countdown has not run yet
        Assert.Contains("1", screen.countdown!.Text);

        t.Seconds(0.6f);
        screen.closeButton!.Press();
        Assert.False(screen.IsShowing);
        Assert.Equal(1f, t.Host.Time.TimeScale);
        Assert.True(UnityAds.instance!.IsReady); // the next one is fetched at once
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void A_card_closed_in_another_scene_leaves_the_clock_running_there()
    {
        using var t = Open();
        t.Host.Time.TimeScale = 0f; // shown from the pause menu
        remoteAds.instance!.showInter();

        t.Host.Scenes.LoadSceneNow("Other");
        t.Seconds(3.2f);
        TestAdvertisementScreen.instance!.Close();

        Assert.Equal(1f, t.Host.Time.TimeScale);
    }

    [Fact]
    public void The_test_banner_shows_at_the_top_until_banners_are_hidden()
    {
        using var t = Open();
        var screen = TestAdvertisementScreen.instance!;

        remoteAds.instance!.showbanner();
        t.Seconds(1f);
        Assert.True(screen.banner!.ActiveSelf);
        Assert.Contains("Unity Ads", screen.bannerSource!.Text);

        remoteAds.instance.hidebanner();
        Assert.False(screen.banner.ActiveSelf);
    }
}
