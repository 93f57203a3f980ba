using DuskHouse.Engine;
using Game;
using Game.Localization;

namespace DuskHouse.Game.Tests.Gameplay;

/// <summary>The example input scripts of the repository, replayed headless as the command line does.</summary>
public class ScriptedRunTests
{
    static (List<string> messages, string lastScene) Replay(string scriptName, string? firstScene, int seed)
    {
        using var t = TestHost.OnGameContent();
        // the scripts were recorded with this seed; the test host's own seed must not matter
        t.Host.Random.Reseed(seed);
        LocalizationManager.Instance.Load("en");
        var script = InputScript.Load(Path.Combine(TestHost.FindGameContent(), "..", "examples", scriptName));
        var messages = new List<string>();
        Messages.Trace = (name, sender, param) => messages.Add(name);
        try
        {
            t.Host.Scenes.LoadSceneNow(firstScene ?? ProjectSettings.Load(t.Host.Content).FirstScene);
            float elapsed = 0;
            while (!script.QuitReached && elapsed < script.EndTime + 5)
            {
                elapsed += 0.02f;
                script.Apply(t.Host.Input, elapsed, 0.02f);
                t.Host.Frame(0.02f);
            }
            return (messages, t.Host.Scenes.ActiveScene.Name);
        }
        finally
        {
            Messages.Trace = null;
        }
    }

    [Theory]
    [InlineData("house-five-deaths.txt", "House")]
    [InlineData("menu-house-five-deaths.txt", null)]
    public void Five_deaths_in_the_House_end_in_the_start_scene(string script, string? firstScene)
    {
        var (messages, lastScene) = Replay(script, firstScene, seed: 5);
        Assert.Equal(1, messages.Count(m => m == MessageID.Player.Spawned));
        Assert.Equal(4, messages.Count(m => m == MessageID.Player.Respawned));
        Assert.Equal(5, messages.Count(m => m == MessageID.Player.Died));
        Assert.Equal("StartScreen", lastScene);
    }
}
