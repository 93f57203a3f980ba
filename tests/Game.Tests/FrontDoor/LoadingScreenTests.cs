/*
 * Drives the loading screen from the menu into a level and back. The screen covers the menu with a
 * curtain, lets the loaded scene activate, waits until the level has started, and clears again; a
 * failed load shows its error and returns to the menu, or ends the run when headless. MenuFixture
 * supplies the menu and a level whose LevelProbe counts Initialize and Start and can hold
 * readiness back. The tests step frame by frame through FramesUntil, so durations are checked as
 * frame counts. The loading screen instance is static and outlives scene changes.
 */
using DuskHouse.Engine;
using Game;
using Game.GUI;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.FrontDoor;

public class LoadingScreenTests
{
    /// <summary>
    /// Steps a frame before it looks, so the result is at least 1 even if the condition already
    /// held. Running into the limit throws, which turns a hang into a failed test.
    /// </summary>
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
    public void The_curtain_covers_for_0_8_s_starts_the_level_still_covered_and_then_clears_for_0_8_s()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        var screen = MenuFixture.Open(t);

        screen.StartGame(MenuFixture.Level);
        var loading = Nox_LoadingScreen.instance!;
        var op = loading.LoadingProcess!;
        // The scene may load in the background, but it must not replace the menu while the menu
        // can still be seen.
        Assert.False(op.AllowSceneActivation);

        // 0.025 alpha a frame at 0.02 s: 40 frames to cover
        int covered = FramesUntil(t, () => op.AllowSceneActivation);
        // 1 / 0.025 is 40 frames, with one frame of tolerance on either side.
        Assert.InRange(covered, 39, 41);
        Assert.True(op.IsDone); // activated at the end of that same frame

        // the level holds back: the curtain stays up and the level is initialized exactly once
        var probe = World.FindObjectOfType<LevelProbe>()!;
        probe.Ready = false;
        t.Frames(30);
        // Thirty frames of waiting must not initialize the level again, and the curtain stays
        // fully opaque meanwhile.
        Assert.Equal(1, probe.Initialized);
        Assert.Equal(0, probe.Started);
        Assert.True(loading.SceneObject.ActiveSelf);
        Assert.Equal(1f, loading.status!.Alpha);
        Assert.Contains("100", loading.status.Text);

        // started while nothing of it shows yet: its first picture is what it opens on, not a camera before it
        probe.Ready = true;
        Assert.Equal(1, FramesUntil(t, () => probe.Started > 0));
        Assert.Equal(1f, loading.status.Alpha);
        int cleared = FramesUntil(t, () => !loading.SceneObject.ActiveSelf);
        // Clearing takes the same 40 frames, plus up to three around the fade.
        Assert.InRange(cleared, 40, 43);
        Assert.False(loading.IsLoading);
        Assert.Equal(1, probe.Initialized);
        Assert.Equal(1, probe.Started);

        // the level knows its way back to the menu it came from
        var level = World.FindObjectOfType<GameScene>()!;
        Assert.Equal("Menu", level.StartSceneName);
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void The_curtain_stays_up_until_the_levels_opening_banner_has_faded_in()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        // The banner needs 1.5 s to fade in, longer than the curtain's 0.8 s, so a curtain that
        // did not wait would reveal it half faded.
        t.Write("Scenes/Bannered.yaml", """
            objects:
              - name: scene
                components: { GameScene: {} }
                children:
                  - { name: Probe, components: { LevelProbe: {} } }
                  - name: Frontend
                    components: { Canvas: {}, Frontend: { defaultView: Banner } }
                    children:
                      - { name: Banner, components: { Image: {}, FadingView: { background: Banner, fadeInDuration: 1.5 } } }
            """);
        var screen = MenuFixture.Open(t);
        screen.StartGame("Bannered");
        var loading = Nox_LoadingScreen.instance!;
        var probe = default(LevelProbe);
        // The pattern also fails on null, so it can be polled before the level and its probe
        // exist.
        FramesUntil(t, () => (probe = World.FindObjectOfType<LevelProbe>()) is { Started: > 0 });
        var banner = World.FindObjectOfType<FadingView>()!;
        Assert.True(banner.IsOpened);

        // each frame the curtain is no longer whole, the banner has come in fully
        FramesUntil(t, () =>
        {
            // Checked inside the condition so that it holds in each frame until loading ends, not
            // just in the last one.
            if (loading.status!.Alpha < 1f)
                Assert.False(banner.IsFadingIn);
            return !loading.IsLoading;
        });
        Assert.Empty(t.Problems);
    }

    /// <summary>
    /// The cases cover an unknown component, a file without content, a scene lacking the required
    /// root, and, with null text, a file that is never written. In "Broken" the position 3:19 is
    /// where `Nope` begins.
    /// </summary>
    [Theory]
    [InlineData("Broken", "objects:\n  - name: scene\n    components: { Nope: {} }\n", "Scenes/Broken.yaml:3:19")]
    [InlineData("Empty", "# nothing here yet\n", "Scenes/Empty.yaml:1:1")]
    [InlineData("Rootless", "objects:\n  - name: Lamp\n", "no root object named \"scene\"")]
    [InlineData("Missing", null, "there is no scene named 'Missing'")]
    public void A_level_that_fails_to_load_shows_why_and_goes_back_to_the_menu(string level, string? yaml, string shown)
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        t.ExpectError(shown);
        if (yaml != null)
            t.Write($"Scenes/{level}.yaml", yaml);
        // Has to be off here, because a headless run quits on a failed load instead of showing the
        // error and going back.
        t.Host.Options.Headless = false;
        var screen = MenuFixture.Open(t);
        screen.StartGame(level);
        var loading = Nox_LoadingScreen.instance!;
        FramesUntil(t, () => loading.IsShowingError);
        Assert.Contains(shown, loading.errorText!.Text);
        Assert.Equal("", loading.status!.Text);
        Assert.True(loading.SceneObject.ActiveSelf);

        // The error stays readable for a while before the menu returns; 400 frames allow 8 s for
        // it.
        FramesUntil(t, () => !loading.IsLoading, limit: 400);
        Assert.Equal("Menu", t.Host.Scenes.ActiveScene.Name);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.False(t.Host.QuitRequested);
        // the menu is fresh: play works again
        screen = World.FindObjectOfType<StartScreen>()!;
        screen.StartGame(MenuFixture.Level);
        FramesUntil(t, () => World.FindObjectOfType<LevelProbe>() is { Started: > 0 });
        Assert.Contains(t.Problems, p => p.Contains(shown));
    }

    [Fact]
    public void Headless_a_level_that_fails_to_load_ends_the_run_with_status_2()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        t.Write("Scenes/Broken.yaml", "objects:\n  - name: scene\n    position: [0, 0, .nan]\n");
        t.ExpectError("Scenes/Broken.yaml:3:22");
        var screen = MenuFixture.Open(t);
        screen.StartGame("Broken");
        FramesUntil(t, () => t.Host.QuitRequested);
        Assert.Equal(2, t.Host.ExitCode);
        Assert.Contains(t.Problems, p => p.Contains("Scenes/Broken.yaml:3:22"));
    }

    [Fact]
    public void A_second_tap_on_play_while_the_level_loads_starts_no_second_load()
    {
        using var t = new TestHost();
        MenuFixture.Write(t);
        var screen = MenuFixture.Open(t);
        int loads = 0;
        // Counts loads of the level alone, so loading any other scene does not disturb the result.
        t.Host.Scenes.SceneLoaded += s => { if (s.Name == MenuFixture.Level) loads++; };

        screen.StartGame(MenuFixture.Level);
        t.Frames(5);
        // Five frames in, the curtain is still closing, so this tap falls into the first load.
        screen.StartGame(MenuFixture.Level);
        // once the level is in but not yet started, a tap would load it all over again
        var probe = default(LevelProbe);
        FramesUntil(t, () => (probe = World.FindObjectOfType<LevelProbe>()) != null);
        // Holding the probe back keeps the level loaded but not started, the second moment at
        // which a repeated request must be ignored.
        probe!.Ready = false;
        t.Frames(1);
        // Asks the loading screen directly, because the menu with its play button has been
        // replaced by now.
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
        FramesUntil(t, () => !first.IsLoading);

        // back in the menu, a scene that places its own copy gets the kept one all the same
        t.Write("Scenes/MenuWithCopy.yaml", """
            objects:
              - name: Copy
                components: { Nox_LoadingScreen: {} }
            """);
        t.Host.Scenes.LoadSceneNow("MenuWithCopy");
        // Gives the placed copy time to notice the kept instance and remove itself.
        t.Frames(2);
        Assert.Same(first, Nox_LoadingScreen.instance);
        Assert.Null(World.Find("Copy"));

        screen = MenuFixture.Open(t);
        screen.StartGame(MenuFixture.Level);
        Assert.Same(first, Nox_LoadingScreen.instance);
        Assert.True(first.SceneObject.ActiveSelf);
        FramesUntil(t, () => World.FindObjectOfType<LevelProbe>() is { Started: > 0 });
        // Inactive objects are included because the screen hides by deactivating itself, and a
        // hidden duplicate would otherwise go unnoticed.
        Assert.Single(World.FindObjectsOfType<Nox_LoadingScreen>(includeInactive: true));
    }
}
