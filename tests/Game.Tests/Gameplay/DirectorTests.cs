/*
 * Runs a whole level round through GameplayDirector: start-up, difficulty gates, the respawn
 * banner, timed thoughts, deaths, winning and the look settings. Start writes the level and its
 * settings, lets a test set user settings, then loads the scene and runs three frames; the scene
 * brings itself up, with no Initialize call from the test. After that tests drive the director
 * from outside, by letting time pass and by sending messages, and read the result from the
 * director, the frontend and UserSettings. Control is handed over 3.5 seconds into a round, so
 * tests that need a running game first wait 3.6.
 */
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.GUI;

namespace DuskHouse.Game.Tests.Gameplay;

public class DirectorTests
{
    /// <summary>A gameplay object that counts the resets after each death.</summary>
    public sealed class ResetCounter : BaseBehaviour, IGameplayObject
    {
        /// <summary>
        /// Goes up by one for each attempt that follows a death; the death that fails the level
        /// adds nothing.
        /// </summary>
        public int Resets;
        public bool IsInitialized { get; private set; }
        public GameplayDirector? GameplayDirector { get; private set; }
        public void Initialize(GameplayDirector director)
        {
            GameplayDirector = director;
            IsInitialized = true;
        }
        public void Deinitialize() { }
        public void Reset() => Resets++;
    }

    /// <summary>A way out that wins only once its use is complete.</summary>
    public sealed class WayOut : InteractiveObject
    {
    }

    /// <summary>
    /// Start swaps the texts "initialDifficulty: Easy" and "type: Touchpad" by plain replacement,
    /// so they must stay exactly as written here, or a test would silently run with the defaults.
    /// E1 is the only enemy point, which makes the enemy's place after a reset predictable.
    /// </summary>
    const string Level = """
        objects:
          - name: scene
            components:
              GameScene: {}
            children:
              - name: Director
                components:
                  GameplayDirector: { initialDifficulty: Easy, gameMode: Normal }
                children:
                  - { name: Spawns, components: { SpawnManager: { enemyZombie: Zombie } } }
                  - { name: E1, position: [4, 0, 0], components: { EnemySpawnPoint: {} } }
                  - { name: Counter, components: { ResetCounter: {} } }
                  - { name: Way Out, components: { WayOut: {} } }
                  - { name: Zombie, components: { Enemy: {} } }
                  - { name: Easy Lock, components: { DifficultyControlledItem: { minDifficulty: Easy } } }
                  - { name: Hard Lock, components: { DifficultyControlledItem: { minDifficulty: Hard } } }
                  - { name: Dark Only, components: { GameModeControlledItem: { gameMode: Dark } } }
              - name: Frontend
                components: { Canvas: {}, Frontend: {} }
                children:
                  - { name: Respawn, components: { Image: {}, RespawnView: { background: Frontend/Respawn } } }
                  - { name: Failed, components: { GameFailedView: {} } }
                  - { name: Finished, components: { GameFinishedView: {} } }
              - { name: Input, components: { InputController: { type: Touchpad } } }
        """;

    /// <summary>
    /// Builds the level with the given difficulty, attempts and control type. The before callback
    /// is the place for user settings: it runs once the host exists but ahead of the scene load,
    /// when the level reads them.
    /// </summary>
    static GameplayDirector Start(TestHost t, Action? before = null, string difficulty = "Easy", int attempts = 5, string controls = "Touchpad")
    {
        // The locks' minDifficulty entries don't contain the searched text, so they keep their own
        // values.
        t.Write("Scenes/Level.yaml", Level.Replace("initialDifficulty: Easy", "initialDifficulty: " + difficulty).Replace("type: Touchpad", "type: " + controls));
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // YAML stay literal. The list of messages gives the thoughts in order: 200 after ten
        // seconds, 201 after five.
        t.Write("Resources/Settings/GameSettings.yaml", $$"""
            attempts: {{attempts}}
            player:
              touchpadLookSensitivity: { default: [15, 12] }
              gamepadSettings:
                horizontalLookAssistant: { defaultSpeedBoost: 3, defaultSpeedBoostAfter: 0.35 }
                verticalLookAssistant: { defaultSpeedBoost: 1.5, defaultSpeedBoostAfter: 0.5 }
            dificulties:
              - { type: Practice }
              - { type: Easy }
              - { type: Normal }
              - { type: Hard }
            messages:
              - { textID: 200, delay: 10 }
              - { textID: 201, delay: 5 }
            """);
        before?.Invoke();
        t.Host.Scenes.LoadSceneNow("Level");
        t.Frames(3);
        return World.FindObjectOfType<GameplayDirector>()!;
    }

    /// <summary>
    /// Counts an object as active when World.Find returns it. A misspelt name also reads as
    /// inactive, so a check for false depends on the name being right.
    /// </summary>
    static bool Active(string name) => World.Find(name) != null;

    [Fact]
    public void A_level_opened_directly_uses_its_own_difficulty_and_gates_locks_by_it()
    {
        using var t = new TestHost();
        var director = Start(t);
        Assert.Equal(EDifficulty.Easy, director.Difficulty.Type);
        Assert.True(Active("Easy Lock"));
        Assert.False(Active("Hard Lock"));
        Assert.False(Active("Dark Only"));
        Assert.True(World.FindObjectOfType<Enemy>()!.IsSpawned);
        // no menu ran before it, so the level loads a language itself
        Assert.NotNull(global::Game.Localization.LocalizationManager.Instance.CurrentLanguage);
    }

    /// <summary>
    /// Practice comes first in the list of difficulties, yet Hard Lock stays on, so the gate is
    /// more than a comparison of levels. The enemy is switched off, not removed, hence the search
    /// that includes inactive objects.
    /// </summary>
    [Fact]
    public void Practice_has_no_enemy_and_keeps_every_lock()
    {
        using var t = new TestHost();
        Start(t, difficulty: "Practice");
        Assert.False(World.FindObjectOfType<Enemy>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.True(Active("Hard Lock"));
    }

    /// <summary>
    /// Runs on Easy, where Hard Lock would otherwise be off, so the user setting alone turns it on.
    /// </summary>
    [Fact]
    public void Extra_locks_switch_on_every_gated_item()
    {
        using var t = new TestHost();
        Start(t, () => UserSettings.SetExtraLocks(true));
        Assert.True(Active("Hard Lock"));
    }

    [Fact]
    public void The_round_start_shows_the_respawn_banner_then_hands_over_control_after_three_and_a_half_seconds()
    {
        using var t = new TestHost();
        var director = Start(t);
        var frontend = World.FindObjectOfType<Frontend>()!;
        Assert.True(frontend.IsDisplayed<RespawnView>());
        Assert.False(director.IsGameRunning);
        // The two waits bracket the 3.5 second mark: no control at 3.3 seconds, control at 3.6.
        t.Seconds(3.3f);
        Assert.False(director.IsGameRunning);
        t.Seconds(0.3f);
        Assert.True(director.IsGameRunning);
    }

    [Fact]
    public void Timed_thoughts_come_one_per_round_after_their_delay()
    {
        using var t = new TestHost();
        var director = Start(t);
        var published = new List<int>();
        Messages.Subscribe(MessageID.Game.Message, this, (s, p) => published.Add(((global::Game.Settings.MessageSettings)p!).TextID));
        // The delay counts from the handover of control, not from the level load: 3.5 + 10 puts
        // the thought at 13.5 seconds. Nothing has come at 13.3, and it is there at 13.7.
        t.Seconds(3.5f + 9.8f);
        Assert.Empty(published);
        t.Seconds(0.4f);
        Assert.Equal([200], published);
        // Long enough for the second thought's five seconds to pass several times over, so its
        // absence shows that it is held for another round.
        t.Seconds(30f);
        Assert.Equal([200], published); // the next one waits for the next round
    }

    /// <summary>
    /// Stands in for a real death. The director handles the message during the send, so its state
    /// can be checked on the next line.
    /// </summary>
    static void Die() => Messages.Send(MessageID.Player.Died, null, null);

    [Fact]
    public void Each_death_but_the_last_starts_the_next_attempt_and_the_last_fails_the_level()
    {
        using var t = new TestHost();
        var director = Start(t);
        var frontend = World.FindObjectOfType<Frontend>()!;
        var counter = World.FindObjectOfType<ResetCounter>()!;
        var enemy = World.FindObjectOfType<Enemy>()!;
        t.Seconds(3.6f);
        // With five attempts, deaths 1 to 4 lead to attempts 2 to 5. The fifth death leaves the
        // attempt at 5 and the resets at 4.
        for (int death = 1; death <= 4; death++)
        {
            // Moved away from E1 so that finding it at (4, 0, 0) afterwards proves the reset put
            // it back.
            enemy.Transform.Position = new System.Numerics.Vector3(-9, 0, 9);
            Die();
            Assert.Equal(death + 1, director.Attempt);
            Assert.Equal(death, counter.Resets);
            Assert.Equal(new System.Numerics.Vector3(4, 0, 0), enemy.Position);
            // The attempt, the resets and the enemy's place change at once; the banner is looked
            // for one frame later.
            t.Frames(1);
            Assert.True(frontend.IsDisplayed<RespawnView>());
            Assert.False(director.IsGameRunning);
            t.Seconds(3.6f);
            Assert.True(director.IsGameRunning);
        }
        Die();
        Assert.Equal(5, director.Attempt);
        Assert.Equal(4, counter.Resets);
        Assert.True(frontend.IsDisplayed<GameFailedView>());
        t.Seconds(4f);
        Assert.False(frontend.IsDisplayed<RespawnView>());
    }

    [Fact]
    public void A_thought_queued_before_the_level_fails_is_never_published()
    {
        using var t = new TestHost();
        // With a single attempt the first death is also the last, so it fails the level at once.
        Start(t, attempts: 1);
        var published = new List<object?>();
        Messages.Subscribe(MessageID.Game.Message, this, (s, p) => published.Add(p));
        t.Seconds(3.6f + 8f); // the first thought is due ten seconds into the round
        Die();
        // Death comes at 11.6 seconds and the thought was due at 13.5, so this wait carries the
        // run past that moment.
        t.Seconds(4f);
        Assert.Empty(published);
        Assert.True(World.FindObjectOfType<Frontend>()!.IsDisplayed<GameFailedView>());
    }

    [Fact]
    public void Only_the_finished_final_object_wins()
    {
        using var t = new TestHost();
        var director = Start(t);
        var frontend = World.FindObjectOfType<Frontend>()!;
        var wayOut = World.FindObjectOfType<WayOut>()!;
        // The final object is a private field, set here by reflection. The name is a plain string:
        // renaming the field breaks this test at run time, not at compile time.
        typeof(GameplayDirector).GetField("m_FinalObject", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(director, wayOut);
        t.Seconds(3.6f);

        // Two activations that must not win: one from an object that is not the final one, and one
        // from the final object while its use is incomplete.
        Messages.Send(MessageID.InteractiveObject.Activated, World.FindObjectOfType<ResetCounter>(), null);
        Messages.Send(MessageID.InteractiveObject.Activated, wayOut, null);
        Assert.True(director.IsGameRunning);
        Assert.False(frontend.IsDisplayed<GameFinishedView>());

        wayOut.IsFinished = true;
        Messages.Send(MessageID.InteractiveObject.Activated, wayOut, null);
        Assert.False(director.IsGameRunning);
        Assert.True(frontend.IsDisplayed<GameFinishedView>());
    }

    /// <summary>
    /// A stored (0, 0) counts as unset. Touchpad and Gamepad both then take the default of (15, 12)
    /// that Start writes into the settings, and UserSettings holds it afterwards.
    /// </summary>
    [Theory]
    [InlineData("Touchpad", 0f, 0f, 15f, 12f)]    // never set: the settings' default, written back
    [InlineData("Touchpad", 20f, 10f, 20f, 10f)]  // the player's own choice
    [InlineData("Gamepad", 0f, 0f, 15f, 12f)]
    public void The_look_sensitivity_is_the_stored_one_or_the_default_written_back(string controls, float storedX, float storedY, float x, float y)
    {
        using var t = new TestHost();
        var director = Start(t, () => UserSettings.SetLookSensitivity(new System.Numerics.Vector2(storedX, storedY)), controls: controls);
        Assert.Equal(new System.Numerics.Vector2(x, y), director.InputController!.LookSensitivity);
        Assert.Equal(new System.Numerics.Vector2(x, y), UserSettings.GetLookSensitivity());
    }

    /// <summary>
    /// Here -1 marks an unset component, and x and y are settled separately. A stored (-1, 5) on a
    /// gamepad becomes (3, 5): x from the horizontal assistant's default, y kept. The delays are
    /// not stored beforehand, so they come from the defaults 0.35 and 0.5.
    /// </summary>
    [Theory]
    [InlineData("Gamepad", -1f, 5f, 3f, 5f, 0.35f, 0.5f)]    // an unset component takes its assistant's default
    [InlineData("Gamepad", 2f, -1f, 2f, 1.5f, 0.35f, 0.5f)]
    [InlineData("Touchpad", -1f, -1f, -1f, -1f, -1f, -1f)]  // no assistants: the stored boosts are neither read nor written
    public void Gamepad_boosts_are_the_stored_ones_or_the_assistants_defaults(
        string controls, float storedX, float storedY, float boostX, float boostY, float afterX, float afterY)
    {
        using var t = new TestHost();
        var director = Start(t, () => UserSettings.SetSensitivityBoost(new System.Numerics.Vector2(storedX, storedY)), controls: controls);
        Assert.Equal(new System.Numerics.Vector2(boostX, boostY), UserSettings.GetSensitivityBoost());
        Assert.Equal(new System.Numerics.Vector2(afterX, afterY), UserSettings.GetSensitivityBoostAfter());
        var horizontal = director.InputController!.HorizontalAssistant;
        // The assistants exist only with a gamepad. There the horizontal one must carry the x
        // values just checked in the settings.
        if (controls == "Gamepad")
        {
            Assert.Equal(boostX, horizontal!.SensitivityBoost);
            Assert.Equal(afterX, horizontal.SensitivityBoostAfter);
        }
        else
        {
            Assert.Null(horizontal);
        }
    }
}
