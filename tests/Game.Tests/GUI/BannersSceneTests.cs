/*
 * Runs the shipped banners scene on its own timers, with no input, and samples it at moments
 * between its changes. The checks fall at about 1, 4.7, 8.4 and 14.9 seconds: first attempt,
 * second attempt, the end banner, then the start scene.
 */
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game;
using Game.GUI;
using Game.Localization;

namespace DuskHouse.Game.Tests.GUI;

public class BannersSceneTests
{
    [Fact]
    public void The_banners_scene_counts_attempts_shows_the_end_and_returns_to_the_start_scene()
    {
        using var t = TestHost.OnGameContent();
        LocalizationManager.Instance.Load("en");
        t.Host.Scenes.LoadSceneNow("Banners");
        // Inactive objects are included because a closed view's object is switched off.
        var respawn = World.FindObjectOfType<RespawnView>(includeInactive: true)!;
        var label = respawn.SceneObject.FindChild("Text")!.GetComponent<Label>()!;

        t.Seconds(1f);
        Assert.True(respawn.IsOpened);
        Assert.Equal("Attempt 1", label.Text);
        t.Seconds(3.7f);
        Assert.Equal("Attempt 2", label.Text);
        t.Seconds(3.7f);
        var finished = World.FindObjectOfType<GameFinishedView>(includeInactive: true)!;
        Assert.True(finished.IsOpened);
        Assert.False(respawn.IsOpened);
        t.Seconds(6.5f);
        Assert.Equal("StartScreen", t.Host.Scenes.ActiveScene.Name);
        Assert.Empty(t.Problems);
    }
}
