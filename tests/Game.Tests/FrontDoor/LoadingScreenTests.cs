using DuskHouse.Engine;
using Game;
using Game.GUI;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.FrontDoor;

public class LoadingScreenTests
{
    static int FramesUntil(TestHost t, Func<bool> condition, int limit = 500)
    {
        for (int i = 1; i <= limit; i++)
        {
            t.Frames(1);
            if (condition())
                return i;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {limit} frames");
    }

    [Fact]
    public void The_curtain_covers_for_0_8_s_before_the_level_activates_and_clears_for_0_8_s_once_it_is_ready()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        var screen = MenuFixture.Open(t);

        screen.StartGame(MenuFixture.Level);
        var loading = Nox_LoadingScreen.instance!;
        var op = loading.LoadingProcess!;
        Assert.False(op.AllowSceneActivation);

        // 0.025 alpha a frame at 0.02 s: 40 frames to cover
        int covered = FramesUntil(t, () => op.AllowSceneActivation);
        Assert.InRange(covered, 39, 41);
        Assert.True(op.IsDone); // activated at the end of that same frame

        // the level holds back: the curtain stays up and the level is initialized exactly once
        var probe = World.FindObjectOfType<LevelProbe>()!;
        probe.Ready = false;
        t.Frames(30);
        Assert.Equal(1, probe.Initialized);
        Assert.Equal(0, probe.Started);
        Assert.True(loading.SceneObject.ActiveSelf);
        Assert.Equal(1f, loading.status!.Alpha);
        Assert.Contains("100", loading.status.Text);

        probe.Ready = true;
        int cleared = FramesUntil(t, () => probe.Started > 0);
        Assert.InRange(cleared, 39, 42);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.Equal(1, probe.Initialized);
        Assert.Equal(1, probe.Started);

        // the level knows its way back to the menu it came from
        var level = World.FindObjectOfType<GameScene>()!;
        Assert.Equal("Menu", level.StartSceneName);
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void A_second_tap_on_play_while_the_level_loads_starts_no_second_load()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        var screen = MenuFixture.Open(t);
        int loads = 0;
        t.Host.Scenes.SceneLoaded += s => { if (s.Name == MenuFixture.Level) loads++; };

        screen.StartGame(MenuFixture.Level);
        t.Frames(5);
        screen.StartGame(MenuFixture.Level);
        // once the level is in but not yet started, a tap would load it all over again
        var probe = default(LevelProbe);
        FramesUntil(t, () => (probe = World.FindObjectOfType<LevelProbe>()) != null);
        probe!.Ready = false;
        t.Frames(1);
        Nox_LoadingScreen.LoadScene(MenuFixture.Level, null, "Menu");
        t.Frames(60);
        probe.Ready = true;
        FramesUntil(t, () => probe.Started > 0);
        t.Frames(60);

        Assert.Equal(1, loads);
        Assert.Equal(1, probe!.Initialized);
        Assert.Equal(MenuFixture.Level, t.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_loading_screen_is_kept_for_the_next_level_and_a_placed_copy_removes_itself()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        var screen = MenuFixture.Open(t);
        screen.StartGame(MenuFixture.Level);
        var first = Nox_LoadingScreen.instance!;
        FramesUntil(t, () => World.FindObjectOfType<LevelProbe>() is { Started: > 0 });

        // back in the menu, a scene that places its own copy gets the kept one all the same
        t.Write("Scenes/MenuWithCopy.yaml", """
            objects:
              - name: Copy
                components: { Nox_LoadingScreen: {} }
            """);
        t.Host.Scenes.LoadSceneNow("MenuWithCopy");
        t.Frames(2);
        Assert.Same(first, Nox_LoadingScreen.instance);
        Assert.Null(World.Find("Copy"));

        screen = MenuFixture.Open(t);
        screen.StartGame(MenuFixture.Level);
        Assert.Same(first, Nox_LoadingScreen.instance);
        Assert.True(first.SceneObject.ActiveSelf);
        FramesUntil(t, () => World.FindObjectOfType<LevelProbe>() is { Started: > 0 });
        Assert.Single(World.FindObjectsOfType<Nox_LoadingScreen>(includeInactive: true));
    }
}
