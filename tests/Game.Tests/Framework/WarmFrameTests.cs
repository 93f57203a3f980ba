/*
 * Measures managed allocations per frame, so that play causes no garbage collection pauses. The
 * tests first run frames until one-time costs are paid, then compare the thread's allocated byte
 * count before and after. One uses many synthetic behaviours; the others play the House scene
 * through a death and respawn, including the dead bodies prepared at load. Anything the test
 * itself allocates between two readings would be counted, so measuring code must stay free of
 * allocation.
 */
using System.Collections;
using System.Globalization;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.Localization;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Game.Tests.Framework;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class WarmFrameTests
{
    sealed class Busy : BaseBehaviour
    {
        /// <summary>
        /// One shared wait object serves all the routines; creating one per round would itself show
        /// up as an allocation.
        /// </summary>
        static readonly WaitSeconds Pause = new(0.15f);
        public int Heard;

        public override void OnStart()
        {
            Messages.Subscribe(MessageID.Noise.Appeared, this, OnNoise);
            StartRoutine(Scan());
        }

        /// <summary>
        /// With 200 components subscribed and each sending once a frame, a frame makes 40,000
        /// deliveries.
        /// </summary>
        public override void OnUpdate() => Messages.Send(MessageID.Noise.Appeared, this, null);

        void OnNoise(object? sender, object? param) => Heard++;

        IEnumerator Scan()
        {
            while (true)
            {
                // Alternates a timed wait with a one-frame wait, so both ways of resuming a
                // routine are measured.
                yield return Pause;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_warm_frame_with_many_behaviours_routines_and_messages_allocates_nothing()
    {
        using var t = new TestHost();
        Messages.Initialize();
        for (int i = 0; i < 200; i++)
            new SceneObject("Busy").AddComponent<Busy>();
        // Lets compilation, list growth and the first routine rounds happen before the
        // measurement.
        t.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Each_death_in_the_House_takes_a_dead_body_made_at_load()
    {
        using var t = TestHost.OnGameContent();
        LocalizationManager.Instance.Load("en");
        t.Host.Scenes.LoadSceneNow("House");
        t.Frames(200); // past the respawn banner, the player in control
        var health = World.FindObjectOfType<Nox_PlayerHealth>()!;
        int attempts = global::Game.Settings.SettingsManager.Instance.GameSettings.Attempts;
        var prepared = World.FindObjectsOfType<Nox_DeadInstance>(includeInactive: true);
        // One body is prepared for each attempt the settings allow, so no death has to build one.
        Assert.Equal(attempts, prepared.Length);

        health.Die();

        var body = health.deadReplacementInstance;
        Assert.NotNull(body);
        Assert.True(body!.ActiveInHierarchy);
        Assert.Contains(prepared, d => ReferenceEquals(d.SceneObject, body));
        // An unchanged total shows the body came from the prepared ones and none was created.
        Assert.Equal(attempts, World.FindObjectsOfType<Nox_DeadInstance>(includeInactive: true).Length);
        // laid where the player fell, not where the body was made
        Assert.Equal(health.Transform.Position, body.Transform.Position);
    }

    public enum Death { Wounds, Seizure }

    [Theory]
    [InlineData(Death.Wounds)]
    [InlineData(Death.Seizure)]
    public void A_death_and_the_respawn_after_it_allocate_nothing_in_any_frame(Death death)
    {
        using var t = TestHost.OnGameContent();
        LocalizationManager.Instance.Load("en");
        t.Host.Scenes.LoadSceneNow("House");
        t.Frames(250); // past the respawn banner, the player in control
        var director = World.FindObjectOfType<GameplayDirector>()!;
        var player = director.Player!;
        var health = World.FindObjectOfType<Nox_PlayerHealth>()!;
        int attempt = director.Attempt;
        // the test's own record of the log must not grow in the measured frames (the game's log lines are measured)
        t.Logged.EnsureCapacity(t.Logged.Count + 256);

        // a death: the dead body and its fade, "player.died", the next round's banner, control
        (long Worst, int Frame, int Respawned) Die()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Damage equal to the current health is just enough to kill. The other case dies by
            // paralysis from the enemy, a different route to the same respawn.
            if (death == Death.Wounds)
                health.TakeDamage(health.Health);
            else
                player.Paralyze(director.SpawnManager!.Enemy!);
            long worst = GC.GetAllocatedBytesForCurrentThread() - before;
            int worstFrame = 0, respawned = -1;
            // Runs on for 250 frames from the respawn so that the banner and the return of control
            // are measured too: a respawn in frame 300 ends the loop after frame 549. Without a
            // respawn it gives up after 1000 frames and returns -1, which the assertion below
            // catches.
            for (int frame = 1; frame <= 1000 && (respawned < 0 || frame < respawned + 250); frame++)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                t.Frames(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // A strict comparison keeps the earliest frame that reached the worst figure.
                if (bytes > worst)
                    (worst, worstFrame) = (bytes, frame);
                if (respawned < 0 && director.Attempt > attempt)
                    respawned = frame;
            }
            // Moves the baseline on, so a second call waits for the next attempt and not the one
            // already seen.
            attempt = director.Attempt;
            return (worst, worstFrame, respawned);
        }
        // a first-time cost that a test running beside this one left to this thread shows in one death only;
        // what every death costs shows in the next one too
        var (worst, worstFrame, respawned) = Die();
        // Measures again only if the first death did respawn, since a second death needs a living
        // player.
        if (worst > 0 && respawned > 0)
            (worst, worstFrame, respawned) = Die();

        Assert.True(respawned > 0, "the player died and the next attempt began");
        Assert.True(player.IsAlive && director.IsGameRunning, "the next round is under way, the player in control");
        Assert.True(worst == 0, $"{worst} bytes allocated in frame {worstFrame} after the death (0 is the moment of death)");
    }
}
