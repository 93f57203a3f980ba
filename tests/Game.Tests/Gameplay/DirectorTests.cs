using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.GUI;

namespace DuskHouse.Game.Tests.Gameplay;

public class DirectorTests
{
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
                  - { name: E1, components: { EnemySpawnPoint: {} } }
                  - { name: Zombie, components: { Enemy: {} } }
                  - { name: Easy Lock, components: { DifficultyControlledItem: { minDifficulty: Easy } } }
                  - { name: Hard Lock, components: { DifficultyControlledItem: { minDifficulty: Hard } } }
                  - { name: Dark Only, components: { GameModeControlledItem: { gameMode: Dark } } }
              - name: Frontend
                components: { Canvas: {}, Frontend: {} }
                children:
                  - { name: Respawn, components: { Image: {}, RespawnView: { background: Frontend/Respawn } } }
        """;

    static GameplayDirector Start(TestHost t, Action? before = null, string difficulty = "Easy")
    {
        t.Write("Scenes/Level.yaml", Level.Replace("initialDifficulty: Easy", "initialDifficulty: " + difficulty));
        t.Write("Resources/Settings/GameSettings.yaml", """
            attempts: 5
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

    [Fact]
    public void Practice_has_no_enemy_and_keeps_every_lock()
    {
        using var t = new TestHost();
        Start(t, difficulty: "Practice");
        Assert.False(World.FindObjectOfType<Enemy>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.True(Active("Hard Lock"));
    }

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
        t.Seconds(3.5f + 9.8f);
        Assert.Empty(published);
        t.Seconds(0.4f);
        Assert.Equal([200], published);
        t.Seconds(30f);
        Assert.Equal([200], published); // the next one waits for the next round
    }
}
