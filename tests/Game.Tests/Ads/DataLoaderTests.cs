using DuskHouse.Engine;
using DuskHouse.Engine.Net;
using DuskHouse.Engine.UI;
using Game;

namespace DuskHouse.Game.Tests.Ads;

public class DataLoaderTests
{
    const string GoodDocument = """
        { "version": "1.4.2", "adsSwitch": 2,
          "ironsdk": "iron-app-key-123", "ironinter": "iron-inter", "ironbanner": "iron-banner", "ironreward": "iron-reward",
          "admobbannerId": "ca-banner", "admobInterId": "ca-inter", "admobReward": "ca-reward",
          "applovinsdk": "max-sdk-key-456", "applovinbanner": "max-banner", "applovininter": "max-inter", "applovinreward": "max-reward",
          "unityid": "unity-game-789", "unitybanner": "u-banner", "unityinter": "u-inter", "unityreward": "u-reward",
          "somethingElse": "ignored" }
        """;

    static readonly string[] Secrets = { "iron-app-key-123", "max-sdk-key-456", "unity-game-789" };

    static bool NetworkOn(string name) => remoteAds.instance!.SceneObject.FindChild(name)!.ActiveSelf;

    static void NoSecretInLog(TestHost t)
    {
        lock (t.Logged)
            foreach (var (_, text) in t.Logged)
                foreach (var secret in Secrets)
                    Assert.DoesNotContain(secret, text);
    }

    [Fact]
    public void A_good_document_configures_the_networks_and_asks_for_the_banner_four_seconds_later()
    {
        using var server = new LoopbackHttpsServer()
            .Serve("probe", new(200, "<html>fine</html>"))
            .Serve("config.json", new(200, GoodDocument));
        using var f = new AdFixture(server);

        var loader = f.Load(server.Url("probe"), server.Url("config.json?key=query-secret"));

        Assert.True(ELoaderState.Configured == loader.State, string.Join("\n", f.T.Logged.Select(l => l.Text)));
        var ads = remoteAds.instance!;
        Assert.Equal(2, ads.adsSwitch);
        Assert.Equal("iron-app-key-123", ads.ironsdk);
        Assert.Equal("ca-reward", ads.admobReward);
        Assert.Equal("u-banner", ads.unitybanner);
        Assert.Equal("1.4.2", f.T.Host.Preferences!.GetString("version"));
        Assert.Equal("1.4.2", World.Find("Version")!.GetComponent<Label>()!.Text);
        Assert.True(World.Find("Ready")!.ActiveSelf);
        Assert.Null(World.Find("Working")); // hidden
        foreach (var name in new[] { "Unity Ads", "IronSource", "AppLovin" })
            Assert.True(NetworkOn(name));
        Assert.True(f.Network("Ad mediation").IsInitialized);

        f.T.Frames(2); // the networks start on their first frame
        Assert.Equal("iron-app-key-123", ironsads.instance!.appKey);
        Assert.Equal("max-inter", ApplovinAds.instance!.InterstitialAdUnitId);
        Assert.Equal("u-reward", UnityAds.instance!.rewardplacement);

        f.T.Seconds(3.8f);
        Assert.DoesNotContain("IronSource Show Banner", f.Calls);
        f.T.Seconds(0.3f);
        Assert.Contains("IronSource Show Banner", f.Calls);
        NoSecretInLog(f.T);
        Assert.DoesNotContain(f.T.Logged, l => l.Text.Contains("query-secret") || l.Text.Contains(GoodDocument[..20]));
        Assert.Empty(f.T.Problems);
    }

    [Theory]
    [InlineData(200, "", ELoaderState.Configured)]
    [InlineData(298, "x", ELoaderState.Configured)]
    [InlineData(299, "x", ELoaderState.Offline)]
    [InlineData(404, "x", ELoaderState.Offline)]
    [InlineData(503, "", ELoaderState.Offline)]
    public void The_probe_counts_statuses_200_to_298_as_online(int status, string body, ELoaderState expected)
    {
        using var server = new LoopbackHttpsServer()
            .Serve("probe", new(status, body))
            .Serve("config.json", new(200, GoodDocument));
        using var f = new AdFixture(server);

        var loader = f.Load(server.Url("probe"), server.Url("config.json"));

        Assert.Equal(expected, loader.State);
        bool offline = expected == ELoaderState.Offline;
        Assert.Equal(offline, f.T.Logged.Any(l => l.Text == "no internet "));
        Assert.Equal(!offline, NetworkOn("IronSource"));
        Assert.True(World.Find("Ready")!.ActiveSelf);
    }

    public static TheoryData<string, LoopbackHttpsServer.Route, int, int?> BadDocuments => new()
    {
        // what the document route does, the switch it leaves, whether ironsdk's field stays absent (null) ...
        { "hangs", new(Hang: true), 0, 0 },
        { "resets", new(Reset: true), 0, 0 },
        { "is 10 MB", new(BigBodyBytes: 10 * 1024 * 1024), 0, 0 },
        { "is not JSON", new(200, "{ \"adsSwitch\": 2, \"ironsdk\": \"iron-app-key-123\""), 0, 0 },
        { "is a JSON array", new(200, "[\"iron-app-key-123\", 2]"), 0, 0 },
        { "is empty", new(200, ""), 0, 0 },
        { "answers 500", new(500, GoodDocument), 0, 0 },
        { "has wrong types", new(200, "{ \"adsSwitch\": \"2\", \"ironsdk\": 5, \"unityid\": \"unity-game-789\", \"version\": 3 }"), 0, 1 },
        { "has a fractional switch", new(200, "{ \"adsSwitch\": 2.5, \"applovinsdk\": \"max-sdk-key-456\" }"), 0, 1 },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_document_that_fails_or_does_not_fit_leaves_the_game_offline_or_partly_configured(
        string what, LoopbackHttpsServer.Route route, int adsSwitch, int? configured)
    {
        using var server = new LoopbackHttpsServer()
            .Serve("probe", new(200, "ok"))
            .Serve("config.json", route);
        using var f = new AdFixture(server);
        f.T.Host.Preferences!.SetString("version", "0.9");

        // only the hung server waits for the timeout; the others answer, however slowly the machine runs
        var loader = f.Load(server.Url("probe"), server.Url("config.json"), timeout: route.Hang ? 0.5f : 10f);

        var ads = remoteAds.instance!;
        Assert.Equal(adsSwitch, ads.adsSwitch);
        Assert.Null(ads.ironsdk);
        Assert.Equal(configured == 1 ? ELoaderState.Configured : ELoaderState.Offline, loader.State);
        Assert.Equal(configured == 1, NetworkOn("IronSource"));
        Assert.Equal("0.9", f.T.Host.Preferences.GetString("version"));
        NoSecretInLog(f.T);
        Assert.Empty(f.T.Problems);
        _ = what;
    }

    [Fact]
    public void With_no_document_address_the_loader_ends_offline_without_a_download()
    {
        using var server = new LoopbackHttpsServer().Serve("probe", new(200, "ok"));
        using var f = new AdFixture(server);

        var loader = f.Load(server.Url("probe"), "");

        Assert.Equal(ELoaderState.Offline, loader.State);
        Assert.False(loader.checkInternet);
        Assert.Contains(f.T.Logged, l => l.Text == " ads empty");
        Assert.Equal(1, server.Requests);
        Assert.False(NetworkOn("Unity Ads"));
    }

    [Fact]
    public void The_default_loader_goes_offline_at_once_and_never_reaches_the_network()
    {
        using var f = new AdFixture();

        var loader = f.Load("", "");

        Assert.Equal(ELoaderState.Offline, loader.State);
        Assert.Contains(f.T.Logged, l => l.Text == "no internet ");
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void A_second_start_offline_keeps_the_version_of_the_last_good_load()
    {
        using var server = new LoopbackHttpsServer()
            .Serve("probe", new(200, "ok"))
            .Serve("down", new(299, ""))
            .Serve("config.json", new(200, GoodDocument));
        using var f = new AdFixture(server);
        f.Load(server.Url("probe"), server.Url("config.json"));
        Assert.Equal("1.4.2", f.T.Host.Preferences!.GetString("version"));

        var second = f.Load(server.Url("down"), server.Url("config.json"), name: "Loader2");

        Assert.Equal(ELoaderState.Offline, second.State);
        Assert.Equal("1.4.2", f.T.Host.Preferences.GetString("version"));
        Assert.Equal("1.4.2", second.version!.Text);
    }

    [Fact]
    public void The_loader_moves_on_to_its_next_scene_when_loading_ends()
    {
        using var f = new AdFixture();
        f.T.Write("Scenes/Loader.yaml", AdFixture.Scene("", "", continueAfter: 0f));

        f.T.Host.Scenes.LoadSceneNow("Loader");
        f.T.Frames(3);

        Assert.NotNull(World.Find("Next"));
        Assert.NotNull(remoteAds.instance); // kept for the rest of the run
    }

    [Theory]
    [InlineData(200, "", 80)]
    [InlineData(298, "hello", 80)]
    [InlineData(299, "hello", 0)]
    [InlineData(302, "hello", 0)]
    public void The_probe_reads_one_80_character_block_so_an_answer_is_never_empty(int status, string body, int length)
    {
        using var server = new LoopbackHttpsServer().Serve("p", new(status, body));
        WebRequestOptions.Default = new WebRequestOptions { PinnedCertificate = server.Certificate };
        try
        {
            var probe = WebRequest.Get(server.Url("p"), WebRequestOptions.Default.With(maxBytes: 80, keepFirstBytes: true));
            SpinWait.SpinUntil(() => probe.IsDone, TimeSpan.FromSeconds(10));

            var text = DataLoader.GetHtmlFromUri(probe);

            Assert.Equal(length, text.Length);
            if (length > 0)
                Assert.StartsWith(body, text);
        }
        finally
        {
            WebRequestOptions.Default = new WebRequestOptions();
        }
    }

    [Theory]
    [InlineData("http://example.com/config.json")]
    [InlineData("http://127.0.0.1:9/config.json")]
    [InlineData("ftp://example.com/config.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("   ")]
    public void Only_https_addresses_are_reached(string address)
    {
        var request = WebRequest.Get(address, new WebRequestOptions());

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.RefusedAddress, request.Result);
        Assert.DoesNotContain("secret", WebRequest.Describe(address));
    }

    [Fact]
    public void Loopback_http_is_reached_only_when_a_test_allows_it()
    {
        Assert.False(WebRequest.IsAllowed("http://127.0.0.1:5000/x", new WebRequestOptions(), out _));
        Assert.True(WebRequest.IsAllowed("http://127.0.0.1:5000/x", new WebRequestOptions { AllowLoopbackHttp = true }, out _));
        Assert.False(WebRequest.IsAllowed("http://example.com/x", new WebRequestOptions { AllowLoopbackHttp = true }, out _));
    }
}
