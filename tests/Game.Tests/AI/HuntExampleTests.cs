/*
 * Replays input scripts in the Hunt scene with a fixed random seed and steps of 0.02 seconds, then
 * judges each run by what was recorded. Replay feeds the script to the input devices frame by
 * frame and returns a Run with the messages, the enemy's path and its search. The small helpers
 * pull the order of states and the times of messages out of that record, and the tests compare
 * them after the host has been disposed.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.Localization;

namespace DuskHouse.Game.Tests.AI;

/// <summary>The enemy's example scripts, replayed headless in the Hunt as the command line does.</summary>
public class HuntExampleTests
{
    /// <summary>
    /// Search is the enemy's own component, read after its host is gone, while the search points
    /// are positions copied before that.
    /// </summary>
    sealed record Run(List<(string Id, float Time, string? Param)> Messages, List<Vector3> EnemyPath, Nox_AIZombieState_TargetLost Search, Vector3[] SearchPoints);

    static Run Replay(string scriptName, int seed = 5)
    {
        using var t = TestHost.OnGameContent();
        // Seeded before the scene loads, so random choices made during loading repeat from run to
        // run as well.
        t.Host.Random.Reseed(seed);
        LocalizationManager.Instance.Load("en");
        var script = InputScript.Load(Path.Combine(TestHost.FindGameContent(), "..", "examples", scriptName));
        var messages = new List<(string, float, string?)>();
        // Set before the load to catch the first messages too. A parameter that is not a string is
        // recorded as null.
        Messages.Trace = (name, sender, param) => messages.Add((name, t.Host.Time.TimeSinceLevelLoad, param as string));
        try
        {
            t.Host.Scenes.LoadSceneNow("Hunt");
            var path = new List<Vector3>();
            float elapsed = 0;
            Enemy? enemy = null;
            // A script that never reaches its quit still ends, five seconds after its end time.
            while (!script.QuitReached && elapsed < script.EndTime + 5)
            {
                elapsed += 0.02f;
                // Input goes in before the frame, so that the same frame acts on it.
                script.Apply(t.Host.Input, elapsed, 0.02f);
                t.Host.Frame(0.02f);
                // Searched for until found, so the path starts at the first frame that has an
                // enemy and gains one position per frame from there.
                enemy ??= World.FindObjectOfType<Enemy>();
                if (enemy != null)
                    path.Add(enemy.Position);
            }
            var search = enemy!.GetComponent<Nox_AIZombieState_TargetLost>()!;
            var points = World.FindObjectOfType<HidingPlace>()!.AIWaypoints.Select(w => w.Transform.Position).ToArray();
            return new Run(messages, path, search, points);
        }
        finally
        {
            // The trace is static and would otherwise go on recording into this run's list.
            Messages.Trace = null;
        }
    }

    static List<string> States(Run run) => run.Messages.Where(m => m.Id == MessageID.Enemy.State).Select(m => m.Param!).ToList();

    /// <summary>
    /// First throws when no such message was sent, so a missing event fails the test at this point.
    /// </summary>
    static float When(Run run, string id, string? param = null) =>
        run.Messages.First(m => m.Id == id && (param == null || m.Param == param)).Time;

    /// <summary>The states appear in this order (others may come between).</summary>
    static void InOrder(List<string> states, params string[] expected)
    {
        // Counts how many expected states have been met so far. With Idle, Patrol expected and
        // Idle, Alerted, Patrol seen, it goes 1, 1, 2 and passes. A state listed twice must also
        // be entered twice.
        int at = 0;
        foreach (var s in states)
            if (at < expected.Length && s == expected[at])
                at++;
        Assert.True(at == expected.Length, $"expected {string.Join(" > ", expected)} in {string.Join(" > ", states)}");
    }

    [Fact]
    public void A_player_standing_in_the_enemys_view_is_taunted_chased_seized_and_killed()
    {
        var run = Replay("hunt-seized.txt");
        InOrder(States(run), "Idle", "Patrol", "Taunt", "Pursuit", "Attack");
        float seized = When(run, MessageID.Player.Paralyzed);
        Assert.True(When(run, MessageID.Enemy.State, "Taunt") < seized);
        Assert.True(seized < When(run, MessageID.Player.Died));
        Assert.Contains(run.Messages, m => m.Id == MessageID.Enemy.Attack);
    }

    [Fact]
    public void A_knocked_over_bottle_draws_the_enemy_through_the_door_to_the_spot_and_it_searches_there()
    {
        var run = Replay("hunt-bottle.txt");
        float noise = When(run, MessageID.Noise.Appeared);
        InOrder(States(run), "Idle", "Alerted", "Pursuit", "TargetLost", "Alerted", "Patrol");
        // 0.1 seconds is five frames, enough for the step through Alerted on the way to Pursuit.
        Assert.True(When(run, MessageID.Enemy.State, "Pursuit") - noise < 0.1f);
        Assert.DoesNotContain(run.Messages, m => m.Id == MessageID.Player.Paralyzed);
        // the search began within reach of where the bottle stood
        var bottle = new Vector3(-6.2f, 0, -2.2f);
        Assert.Contains(run.EnemyPath, p => Vector3.Distance(p, bottle) < 1.6f);
    }

    [Fact]
    public void A_player_hidden_before_being_seen_is_not_found_and_the_enemy_visits_a_search_point_then_patrols()
    {
        var run = Replay("hunt-hide.txt");
        // The player was in the wardrobe before the enemy opened the door, so it had no chance to
        // see the hiding.
        Assert.True(When(run, MessageID.HidingPlace.Enter) < When(run, MessageID.InteractiveObject.Activated));
        InOrder(States(run), "Pursuit", "TargetLost", "Alerted", "Patrol");
        Assert.DoesNotContain(run.Messages, m => m.Id == MessageID.Player.Paralyzed);
        Assert.DoesNotContain(States(run), s => s == "Taunt" || s == "Attack");
        // one point of the wardrobe was walked to; the other stays for the next search
        var visited = Assert.Single(run.Search.Visited);
        Assert.Contains(visited, run.SearchPoints);
        var left = Assert.Single(run.Search.Waypoints);
        Assert.Contains(left, run.SearchPoints);
        Assert.NotEqual(visited, left);
        // Heights are dropped so that only the distance across the floor counts.
        Assert.Contains(run.EnemyPath, p => Vector3.Distance(p with { Y = 0 }, visited with { Y = 0 }) < 1.5f);
    }

    [Fact]
    public void The_enemy_crosses_the_closed_door_by_opening_it()
    {
        var run = Replay("hunt-door.txt");
        var opened = run.Messages.Where(m => m.Id == MessageID.InteractiveObject.Activated).ToList();
        Assert.Single(opened);
        // Turns the opening time into a number of frames: 12.4 seconds gives 620, and the
        // positions before that are the walk up to the door.
        int at = (int)MathF.Round(opened[0].Time / 0.02f);
        Assert.True(run.EnemyPath.Take(at).All(p => p.X > 0.5f), "the enemy stayed in the study until it opened the door");
        // X below -3 lies well past the door, so the enemy went through and did not only open it.
        Assert.Contains(run.EnemyPath, p => p.X < -3f);
        Assert.DoesNotContain(run.Messages, m => m.Id == MessageID.Player.Paralyzed);
        InOrder(States(run), "Idle", "Patrol", "Alerted", "Patrol");
    }
}
