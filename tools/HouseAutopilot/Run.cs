/*
 * Plays one attempt at the game in a headless host and keeps the input that won it. Play gives the
 * attempt its own data directory and runs PlayIn, whose loop first applies the timed menu script,
 * then lets the pilot act once the House's player is ready, then advances the host by one frame.
 * The message hook set there feeds activations back to the pilot and notes the game's end. Script
 * is to be read after Play has returned true, because the recorded lines and the quit time are
 * stored only on a win.
 */
using System.Globalization;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace HouseAutopilot;

/// <summary>One attempt on one seed: the menu, the House, the pilot, back to the menu.</summary>
sealed class Run(int seed, bool quiet)
{
    const float Dt = 0.02f;
    /// <summary>
    /// Limit in summed frame time, not wall-clock time: 1500 / 0.02 is roughly 75,000 frames.
    /// </summary>
    const float MaxSeconds = 1500f;

    // the menu: Normal mode, the difficulty list opened and its first entry (Easy) taken, then Play
    static readonly string[] Menu =
    [
        "2.0 click 290 300    # Normal mode",
        "3.0 key down Enter   # the difficulty list",
        "3.05 key up Enter",
        "4.0 key down Enter   # Easy",
        "4.05 key up Enter",
        "4.6 click 220 645    # Play",
    ];

    readonly List<string> lines = new();
    float quitAt;
    int stateChanges;

    /// <summary>
    /// Set on each return path of PlayIn, win or loss; still empty if an exception ends the
    /// attempt.
    /// </summary>
    public string Outcome { get; private set; } = "";

    public bool Play()
    {
        // The process id and seed keep parallel processes and successive seeds from sharing saved
        // preferences, which could change what the blind menu clicks select.
        var data = Path.Combine(Path.GetTempPath(), "dusk-autopilot-" + Environment.ProcessId + "-" + seed);
        try
        {
            return PlayIn(data);
        }
        finally
        {
            // PlayIn has returned by now, so its host is already disposed. A directory that was
            // never created also raises an IOException, and a failed clean-up must not replace the
            // attempt's result.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    bool PlayIn(string data)
    {
        using var host = new EngineHost(new EngineOptions { Seed = seed, Headless = true, SteppedLoads = true });
        host.UsePreferences(new PreferenceStore(PreferenceStore.DefaultPath(data)));
        GameContent.Register(host);
        var menu = InputScript.Parse(Menu, "menu");
        var rec = new Recording(host.Input);
        var pilot = new Pilot(rec, text => { if (!quiet) Console.Out.WriteLine(text); });
        bool finished = false;
        Messages.Trace = (name, sender, param) =>
        {
            if (name == MessageID.InteractiveObject.Activated)
                pilot.Activated.Add(sender);
            else if (name == MessageID.Enemy.State)
            {
                // Counted even when quiet, because the winning Outcome reports the total.
                stateChanges++;
                if (!quiet)
                    Console.Out.WriteLine($"{rec.Now:F2}   enemy {(sender as Component)?.Name} -> {param}");
            }
            else if (name == MessageID.Noise.Appeared && !quiet)
                Console.Out.WriteLine($"{rec.Now:F2}   noise {(sender as Component)?.Name ?? sender?.ToString()}");
            else if (name == MessageID.Game.Finished)
                finished = true;
        };
        try
        {
            host.Scenes.LoadSceneNow(ProjectSettings.Load(host.Content).FirstScene);
            float elapsed = 0f, calmSince = -1f, backAt = -1f;
            bool begun = false;
            while (elapsed < MaxSeconds)
            {
                // Time advances before any input is applied, so the first frame is stamped 0.02,
                // and the menu script and the recording share one clock.
                elapsed += Dt;
                rec.Now = elapsed;
                menu.Apply(host.Input, elapsed, Dt);
                var director = host.Scenes.ActiveScene?.Name == "House" ? World.FindObjectOfType<GameplayDirector>() : null;
                if (director?.Player is { IsSpawnedAndReady: true } && !pilot.Done && !finished)
                {
                    // a second after the player wakes, as a player would look about first
                    if (calmSince < 0f)
                        calmSince = elapsed;
                    // The wait runs from the first ready frame: if that is 12.00, the pilot's
                    // first step falls on the first frame past 13.00.
                    if (elapsed - calmSince > 1f)
                    {
                        if (!begun)
                        {
                            begun = true;
                            // Checked once, before the pilot starts, since the menu input is sent
                            // by time alone without looking at what it selected.
                            if (director.Difficulty.Type != EDifficulty.Easy)
                            {
                                Outcome = $"the menu chose {director.Difficulty.Type}, not Easy";
                                return false;
                            }
                            pilot.Begin(director);
                        }
                        // The pilot sees the world as the previous frame left it; its keys take
                        // effect in the host.Frame call below.
                        pilot.Step();
                        if (pilot.Failed)
                        {
                            Outcome = $"lost: {pilot.Failure}";
                            return false;
                        }
                    }
                }
                host.Frame(Dt);
                if (finished && backAt < 0f && host.Scenes.ActiveScene?.Name == "StartScreen")
                    backAt = elapsed;
                // Two further seconds are played at the start screen, matching the quit time
                // stored below.
                if (backAt >= 0f && elapsed > backAt + 2f)
                    break;
            }
            // backAt is set only after the finish message, so running out of time during those
            // last two seconds still counts as a win.
            if (backAt < 0f || !finished)
            {
                Outcome = pilot.Done ? "the last step was taken, but the game did not end as won" : $"out of time at step {pilot.StepName}";
                return false;
            }
            quitAt = backAt + 2f;
            lines.AddRange(rec.Lines);
            Outcome = string.Create(CultureInfo.InvariantCulture,
                $"won; back at the start screen at {backAt:F2} s, hid {pilot.Hidings} time(s), {stateChanges} enemy state changes");
            return true;
        }
        finally
        {
            // The hook is static and holds this attempt's pilot and recording, so it must not
            // outlive them.
            Messages.Trace = null;
        }
    }

    public IEnumerable<string> Script(string fileName)
    {
        yield return "# From the start screen to the way out on Easy, the zombie about: Normal mode, Easy (the first entry of the";
        yield return "# difficulty list), Play, then the House's puzzle end to end as in menu-house-win.txt (the rusty key opens";
        yield return "# the study, its fuse powers the library's lock from the kitchen's fuse box, the small key opens the front";
        yield return "# padlock, the front door key from the library lets the player out), hiding whenever the zombie comes near,";
        yield return "# hears or chases the player, and going on once it has walked off. The finished view, then the menu.";
        yield return $"# Run: dotnet run --project src/App -- --headless --fixed-dt 0.02 --seed {seed} --trace --data-dir /tmp/dusk-example --input examples/{fileName}";
        yield return $"# Recorded by tools/HouseAutopilot (dotnet run --project tools/HouseAutopilot -- {seed}); each line is one frame's input.";
        foreach (var line in Menu)
            yield return line;
        // The menu lines went straight to the devices, bypassing the recording, so they are
        // written out separately ahead of these.
        foreach (var line in lines)
            yield return line;
        yield return $"{Recording.Time(quitAt)} quit";
    }
}
