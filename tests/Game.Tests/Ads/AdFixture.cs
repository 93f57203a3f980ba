/*
 * Gives the ad tests a host whose networks only record what they are asked, and a scene text with
 * the three ad adapters and a loader. The constructor replaces the static network factory and web
 * request options, so it has to run before a scene with ads is loaded, and Dispose puts both back
 * for the tests that follow. Load writes and loads the scene, then runs frames until the loader
 * has left its request states.
 */
using DuskHouse.Engine;
using DuskHouse.Engine.Net;
using Game;

namespace DuskHouse.Game.Tests.Ads;

/// <summary>
/// A loader scene on its own content, its networks replaced by recording ones, and the requests of this thread
/// trusting the test server's certificate.
/// </summary>
public sealed class AdFixture : IDisposable
{
    /// <summary>
    /// The networks share this one list, so it also shows the order of calls between them.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled when the factory is asked for a network, so looking up a name before its adapter has
    /// started throws.
    /// </summary>
    public readonly Dictionary<string, RecordingAdNetwork> Networks = new();
    public readonly TestHost T;

    public AdFixture(LoopbackHttpsServer? server = null)
    {
        T = new TestHost();
        AdNetworks.Factory = name =>
        {
            var n = new RecordingAdNetwork(name, Calls);
            Networks[name] = n;
            return n;
        };
        WebRequestOptions.Default = new WebRequestOptions { PinnedCertificate = server?.Certificate };
        T.Write("Scenes/Next.yaml", "objects:\n  - name: Next\n");
    }

    /// <summary>
    /// The ad objects start inactive, and tests switch them on by replacing the text "active:
    /// false", so that wording has to stay as it is. Numbers are written in the invariant culture
    /// to keep the decimal point.
    /// </summary>
    public static string Scene(string probe, string document, float timeout = 4f, float continueAfter = -1f) => $$"""
        objects:
          - name: Ads
            components:
              remoteAds: {}
            children:
              - { name: Unity Ads, active: false, components: { UnityAds: {} } }
              - { name: IronSource, active: false, components: { ironsads: {} } }
              - { name: AppLovin, active: false, components: { ApplovinAds: {} } }
          - name: Loader
            components:
              DataLoader:
                probeAddress: "{{probe}}"
                OriginalJsonSite: "{{document}}"
                SceneToLoad: Next
                iron: Ads/IronSource
                applovin: Ads/AppLovin
                unity: Ads/Unity Ads
                loading: Ready
                loading1: Working
                version: Version
                timeout: {{timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
                continueAfter: {{continueAfter.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
          - { name: Ready, active: false }
          - { name: Working }
          - { name: Version, components: { Label: {} } }
        """;

    /// <summary>Loads a loader scene and runs it until it has ended, one way or the other.</summary>
    public DataLoader Load(string probe, string document, float timeout = 4f, string name = "Loader")
    {
        T.Write($"Scenes/{name}.yaml", Scene(probe, document, timeout));
        T.Host.Scenes.LoadSceneNow(name);
        T.Frames(1);
        var loader = World.FindObjectOfType<DataLoader>()!;
        // the requests run on real sockets: give them real time, frame by frame
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (loader.State is ELoaderState.Probing or ELoaderState.Downloading)
        {
            // This limit counts real time, apart from the scene's own timeout, so a stuck request
            // fails the test instead of hanging it.
            if (wall.Elapsed > TimeSpan.FromSeconds(20))
                throw new Xunit.Sdk.XunitException($"the loader is still {loader.State} after 20 s");
            Thread.Yield();
            T.Frames(1);
        }
        return loader;
    }

    public RecordingAdNetwork Network(string name) => Networks[name];

    public void Dispose()
    {
        AdNetworks.Factory = null;
        WebRequestOptions.Default = new WebRequestOptions();
        T.Dispose();
    }
}
