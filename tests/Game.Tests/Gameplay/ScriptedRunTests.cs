/*
 * Plays recorded input scripts against the shipped game content and judges each run by the
 * messages it published. Replay steps the engine in fixed 0.02 second frames with a given seed,
 * collects one trace line per message and returns the lines with the name of the scene the run
 * ended in. The tests then count message names, compare the order of activated objects, or compare
 * two whole traces. Since a trace holds frame numbers and times, equal traces mean runs that
 * matched frame by frame.
 */
using System.Globalization;
using DuskHouse.Engine;
using Game;
using Game.Localization;
using YamlDotNet.RepresentationModel;

namespace DuskHouse.Game.Tests.Gameplay;

/// <summary>The example input scripts of the repository, replayed headless as the command line does.</summary>
public class ScriptedRunTests
{
    /// <summary>Replays a script; each published message comes back as "frame time name sender".</summary>
    static (List<string> trace, string lastScene) Replay(string scriptName, string? firstScene, int seed, Action<EngineOptions>? configure = null)
    {
        using var t = TestHost.OnGameContent(configure);
        // the scripts were recorded with this seed; the test host's own seed must not matter
        t.Host.Random.Reseed(seed);
        LocalizationManager.Instance.Load("en");
        var script = InputScript.Load(Path.Combine(TestHost.FindGameContent(), "..", "examples", scriptName));
        var trace = new List<string>();
        // Set before the scene loads, so messages sent during loading are caught too. The sender
        // goes last because object names contain spaces: splitting a line into at most four parts
        // keeps "Front Door" whole.
        Messages.Trace = (name, sender, param) => trace.Add(string.Create(CultureInfo.InvariantCulture,
            $"{t.Host.Time.FrameCount} {t.Host.Time.TimeSinceLevelLoad:F2} {name} {(sender as Component)?.Name ?? sender?.ToString() ?? "-"}"));
        try
        {
            // A null firstScene starts where the project settings say, as the menu scripts need.
            t.Host.Scenes.LoadSceneNow(firstScene ?? ProjectSettings.Load(t.Host.Content).FirstScene);
            float elapsed = 0;
            // Ends at the script's quit, or five seconds after its last entry, so a script that
            // never quits can't hang the test.
            while (!script.QuitReached && elapsed < script.EndTime + 5)
            {
                elapsed += 0.02f;
                // Input goes in ahead of the frame, so the frame with the same elapsed time
                // already sees it.
                script.Apply(t.Host.Input, elapsed, 0.02f);
                t.Host.Frame(0.02f);
            }
            return (trace, t.Host.Scenes.ActiveScene.Name);
        }
        finally
        {
            // The hook is static; left set, it would go on writing to this list during other
            // tests.
            Messages.Trace = null;
        }
    }

    /// <summary>
    /// Compares the third field in full, so a message whose name merely contains the given one is
    /// not counted.
    /// </summary>
    static int Count(List<string> trace, string name) => trace.Count(line => line.Split(' ')[2] == name);

    /// <summary>
    /// The same five deaths, once with the House opened directly and once by way of the menu. The
    /// fifth death fails the game, which is why there are only four respawns.
    /// </summary>
    [Theory]
    [InlineData("house-five-deaths.txt", "House")]
    [InlineData("menu-house-five-deaths.txt", null)]
    public void Five_deaths_in_the_House_end_in_the_start_scene(string script, string? firstScene)
    {
        var (trace, lastScene) = Replay(script, firstScene, seed: 5);
        Assert.Equal(1, Count(trace, MessageID.Player.Spawned));
        Assert.Equal(4, Count(trace, MessageID.Player.Respawned));
        Assert.Equal(5, Count(trace, MessageID.Player.Died));
        Assert.Equal(1, Count(trace, MessageID.Game.Failed));
        Assert.Equal(0, Count(trace, MessageID.Game.Finished));
        Assert.Equal("StartScreen", lastScene);
    }

    [Fact]
    public void A_busy_machine_loads_each_scene_in_the_same_frame_and_the_run_replays_the_same()
    {
        var (quick, _) = Replay("menu-house-five-deaths.txt", null, seed: 5);
        // every scene file takes many frames' worth of work to read, as on a loaded machine
        var (busy, lastScene) = Replay("menu-house-five-deaths.txt", null, seed: 5, o => o.SceneFileReader = SlowRead);
        Assert.Equal("StartScreen", lastScene);
        // Covers every frame number, time, message and sender, so a scene that arrived even one
        // frame late would show up here.
        Assert.Equal(quick, busy);
    }

    [Fact]
    public void The_winning_run_opens_the_locks_in_turn_and_leaves_through_the_front_door_for_the_start_scene()
    {
        var (trace, lastScene) = Replay("menu-house-win.txt", null, seed: 5);
        // Names of the activated objects in the order of use; an object used twice appears twice.
        var used = trace.Where(line => line.Split(' ')[2] == MessageID.InteractiveObject.Activated)
            .Select(line => line.Split(' ', 4)[3]).ToList();
        string[] steps = ["Study Door", "Fuse Box", "Library Lock", "Front Boards", "Front Padlock", "Library Door", "Front Door"];
        foreach (var step in steps)
            Assert.Contains(step, used);
        // IndexOf gives the first use, or -1 for a name that is missing, which would pass as
        // earlier. The Contains checks above rule that out.
        Assert.True(used.IndexOf("Study Door") < used.IndexOf("Fuse Box"));
        Assert.True(used.IndexOf("Fuse Box") < used.IndexOf("Library Door"));
        Assert.Equal("Front Door", used[^1]);
        Assert.Equal(0, Count(trace, MessageID.Player.Died));
        Assert.Equal(1, Count(trace, MessageID.Game.Finished));
        Assert.Equal("StartScreen", lastScene);
    }

    [Fact]
    public void The_winning_run_on_Easy_hides_from_the_zombie_and_still_gets_out_for_the_start_scene()
    {
        // re-recorded on whichever seed wins; the file's run line names it
        var header = File.ReadLines(Path.Combine(TestHost.FindGameContent(), "..", "examples", "menu-house-win-easy.txt"))
            .First(line => line.StartsWith("# Run:", StringComparison.Ordinal));
        // Takes the number between "--seed " and the next space: "--seed 7 --fast" gives 7. A run
        // line without a seed makes the test throw instead of replaying with a wrong one.
        int seed = int.Parse(header.Split("--seed ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
        var (trace, lastScene) = Replay("menu-house-win-easy.txt", null, seed);
        var used = trace.Where(line => line.Split(' ')[2] == MessageID.InteractiveObject.Activated)
            .Select(line => line.Split(' ', 4)[3]).ToList();
        string[] steps = ["Rusty Key", "Study Door", "Fuse", "Fuse Box", "Library Lock", "Small Key", "Front Padlock", "Library Door", "Front Door Key", "Front Door"];
        foreach (var step in steps)
            Assert.Contains(step, used);
        Assert.True(used.IndexOf("Study Door") < used.IndexOf("Fuse"));
        Assert.True(used.IndexOf("Fuse Box") < used.IndexOf("Library Door"));
        Assert.Equal("Front Door", used[^1]);
        // the zombie was about: it changed state, yet never laid hands on the player
        Assert.Contains(trace, line => line.Split(' ')[2] == MessageID.Enemy.State);
        Assert.Equal(0, Count(trace, MessageID.Player.Paralyzed));
        Assert.Equal(0, Count(trace, MessageID.Player.Died));
        // the finished view came after the front door, then the menu
        int finished = trace.FindIndex(line => line.Split(' ')[2] == MessageID.Game.Finished);
        // The pattern needs exactly four fields and ignores frame and time. If no finished message
        // was found, its index of -1 fails the comparison below.
        int leftBy = trace.FindLastIndex(line => line.Split(' ', 4) is [_, _, MessageID.InteractiveObject.Activated, "Front Door"]);
        Assert.True(finished > leftBy, "the finished view follows the front door");
        Assert.Equal("StartScreen", lastScene);
    }

    /// <summary>
    /// Gives the same node as a single read, after parsing the text twenty extra times. That costs
    /// real time only; the game's clock still moves 0.02 seconds a frame.
    /// </summary>
    static YamlNode SlowRead(string path, string display)
    {
        var text = File.ReadAllText(path);
        for (int i = 0; i < 20; i++)
            SceneBuilder.ReadText(text, display);
        return SceneBuilder.ReadText(text, display);
    }
}
