/*
 * Plays the shipped start screen from the first button to a running level. It picks the normal
 * mode, a difficulty and extra locks, presses play and follows the loading screen until the
 * curtain is gone. A factory registered as "House" before the start builds a small level with a
 * LevelProbe, which tells when and how often the level started.
 */
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game;
using Game.GUI;
using Game.Gameplay;
using Game.Localization;

namespace DuskHouse.Game.Tests.FrontDoor;

public class StartScreenSceneTests
{
    static T Widget<T>(string path) where T : Component => World.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void The_start_screen_takes_a_mode_a_difficulty_and_extra_locks_and_carries_the_player_into_the_house()
    {
        using var t = TestHost.OnGameContent();
        // the shipped house has no level root yet; a stand-in under its name takes the loading screen's calls
        t.Host.Scenes.RegisterFactory("House", _ =>
        {
            var root = new SceneObject("scene");
            root.AddComponent<GameScene>();
            new SceneObject("Probe").Transform.SetParent(root.Transform, false);
            World.Find("Probe")!.AddComponent<LevelProbe>();
        });
        t.Host.Scenes.LoadSceneNow("StartScreen");
        t.Seconds(1f);
        Assert.Equal(LocalizationManager.Instance.GetText(1001), World.Find("ButtonNormal")!.FindChild("Label")!.GetComponent<Label>()!.Text);

        Widget<Button>("ButtonNormal").Press();
        // Gives the options page time to open before its widgets are looked up.
        t.Frames(2);
        Assert.Equal(EGameMode.Normal, UserSettings.GameMode);
        var dropdown = Widget<Dropdown>("Dropdown");
        Assert.Equal(LocalizationManager.Instance.GetText(301), dropdown.SelectedText);
        dropdown.Value = 3;
        Widget<Toggle>("ToggleExtraLocks").IsOn = true;
        var play = Widget<Button>("ButtonPlay");
        play.Press();
        t.Frames(3);
        // A second press while loading is under way must not start the level again, which the
        // Started count of 1 checks below.
        play.Press();

        t.Until(() => World.FindObjectOfType<LevelProbe>() is { Started: > 0 }, "the level started behind the loading screen", maxFrames: 300);
        Assert.Equal(1, World.FindObjectOfType<LevelProbe>()!.Started);
        Assert.Equal("House", t.Host.Scenes.ActiveScene.Name);
        Assert.Equal("StartScreen", World.FindObjectOfType<GameScene>()!.StartSceneName);
        // the level starts under the curtain, which clears after
        for (int i = 0; i < 300 && Nox_LoadingScreen.instance!.IsLoading; i++)
            t.Frames(1);
        // The loop gives up after 300 frames without failing, so this is the check that catches a
        // curtain that never clears.
        Assert.False(Nox_LoadingScreen.instance!.SceneObject.ActiveSelf);

        Assert.Equal(EDifficulty.Hard, UserSettings.GetDifficulty());
        // Reads the stored preference itself; the fallback of -1 would show a key that was never
        // written.
        Assert.Equal((int)EDifficulty.Hard, t.Host.Preferences!.GetInt(UserSettings.DIFFICULTY_NORMAL, -1));
        Assert.True(UserSettings.GetExtraLocks());
        Assert.Empty(t.Problems);
    }
}
