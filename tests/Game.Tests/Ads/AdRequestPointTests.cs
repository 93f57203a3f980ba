/*
 * Checks the moments in a game that ask for an interstitial: the start of a round, the end of a
 * level and the opening of the pause menu. LevelWithAds joins the fixture's ad objects to a small
 * level and runs it until the round has started, so its tests begin with one show already
 * recorded. They then count the shows in the shared call list as game time passes. The pause menu
 * test builds its ad objects by hand inside a HUDRoom.
 */
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Ads;

public class AdRequestPointTests
{
    /// <summary>
    /// Begins with an indented list item and no "objects:" line, because it is appended to text
    /// that already holds one.
    /// </summary>
    const string Level = """
          - name: scene
            components:
              GameScene: {}
            children:
              - name: Director
                components:
                  GameplayDirector: { initialDifficulty: Practice, gameMode: Normal }
                children:
                  - { name: Spawns, components: { SpawnManager: {} } }
              - name: Frontend
                components: { Canvas: {}, Frontend: {} }
                children:
                  - { name: Respawn, components: { Image: {}, RespawnView: { background: Frontend/Respawn } } }
                  - { name: Finished, components: { Image: {}, GameFinishedView: {} } }
        """;

    const string UnityShows = "Unity Ads Show Interstitial";

    static AdFixture LevelWithAds(bool withAds = true)
    {
        var f = new AdFixture();
        var ads = AdFixture.Scene("", "").Replace("active: false", "active: true");
        // Cuts the scene text before the loader, leaving "objects:" and the ad objects, so that no
        // loader runs and Level continues the same list.
        ads = ads[..ads.IndexOf("  - name: Loader", StringComparison.Ordinal)];
        f.T.Write("Scenes/Level.yaml", (withAds ? ads : "objects:\n") + Level);
        f.T.Write("Scenes/StartScreen.yaml", "objects:\n  - name: Menu\n");
        f.T.Write("Resources/Texts/en.txt", "100 Attempt {0}\n");
        f.T.Write("Resources/Settings/GameSettings.yaml", """
            attempts: 5
            dificulties:
              - { type: Practice }
              - { type: Easy }
              - { type: Normal }
              - { type: Hard }
            """);
        f.T.Host.Scenes.LoadSceneNow("Level");
        // Chosen after loading but before the first frames, so that the request made by the
        // round's start already goes to Unity Ads.
        if (withAds)
            remoteAds.instance!.adsSwitch = remoteAds.SWITCH_UNITY;
        f.T.Frames(3);
        return f;
    }

    [Fact]
    public void Every_round_start_asks_for_an_interstitial()
    {
        using var f = LevelWithAds();

        Assert.Equal(1, f.Calls.Count(c => c == UnityShows));
        Assert.Contains(f.T.Logged, l => l.Text == "show inter");
    }

    [Fact]
    public void A_level_that_ends_asks_for_two_interstitials_two_seconds_apart()
    {
        using var f = LevelWithAds();
        var scene = World.FindObjectOfType<GameScene>()!;

        scene.FinishGame(isSuccess: true, immediately: false);
        // One show comes from the round's start and one from the level's end. The third is due two
        // seconds later: still missing at 1.9 s, there at 2.1 s.
        Assert.Equal(2, f.Calls.Count(c => c == UnityShows));
        Assert.Contains(f.T.Logged, l => l.Text == "ads");

        f.T.Seconds(1.9f);
        Assert.Equal(2, f.Calls.Count(c => c == UnityShows));
        f.T.Seconds(0.2f);
        Assert.Equal(3, f.Calls.Count(c => c == UnityShows));
    }

    [Fact]
    public void The_second_interstitial_of_a_level_end_shows_only_if_a_new_one_is_ready()
    {
        using var f = LevelWithAds();
        var scene = World.FindObjectOfType<GameScene>()!;
        // Set after the round has started, so the interstitial already loaded can still be shown,
        // but no new one arrives for the second request.
        f.Network("Unity Ads").FailLoadsWithCode = 3;

        scene.FinishGame(isSuccess: true, immediately: false);
        f.T.Seconds(2.5f);

        // The count covers the round's start and the first request of the level's end; 2.5 s is
        // past the moment of the second request.
        Assert.Equal(2, f.Calls.Count(c => c == UnityShows));
    }

    [Fact]
    public void A_level_opened_without_the_loader_asks_nothing_and_fails_nowhere()
    {
        using var f = LevelWithAds(withAds: false);
        var scene = World.FindObjectOfType<GameScene>()!;

        scene.FinishGame(isSuccess: false, immediately: true);
        f.T.Frames(3);

        Assert.Null(remoteAds.instance);
        Assert.Empty(f.Calls);
        // Menu exists only in StartScreen, so finding it proves that the level ended and moved on
        // without ads.
        Assert.NotNull(World.Find("Menu"));
        Assert.Empty(f.T.Problems);
    }
}

public class PauseMenuAdTests
{
    [Fact]
    public void Opening_the_pause_menu_asks_for_an_interstitial_every_time()
    {
        var calls = new List<string>();
        // There is no AdFixture here, so the factory is set by hand before the adapter starts and
        // has to be reset in the finally block.
        AdNetworks.Factory = name => new RecordingAdNetwork(name, calls);
        try
        {
            using var room = new DuskHouse.Game.Tests.HUD.HUDRoom();
            var ads = new SceneObject("Ads").AddComponent<remoteAds>();
            ads.adsSwitch = remoteAds.SWITCH_UNITY;
            var unity = new SceneObject("Unity Ads");
            unity.Transform.SetParent(ads.Transform);
            unity.AddComponent<UnityAds>();
            room.Frames(2);
            // Drops what the start-up recorded, so the count below holds only the menu's requests.
            calls.Clear();

            for (int i = 0; i < 2; i++)
            {
                room.Screen.ShowPauseMenu();
                room.Frames(1);
                // The menu has to be closed before the next round, or the second call would not be
                // a fresh opening.
                room.Frontend.Close<global::Game.GUI.StandalonePauseView>();
                room.Frames(2);
            }

            Assert.Equal(2, calls.Count(c => c == "Unity Ads Show Interstitial"));
        }
        finally
        {
            AdNetworks.Factory = null;
        }
    }
}
