/*
 * Checks how the director's SpawnManager picks and places enemies, characters and items, and which
 * lifecycle calls reach agent components. Tests on the small inline level go through Load, which
 * writes the scene into a fresh TestHost, loads it and initializes the director, so the enemy is
 * chosen and the character cache filled before a test acts. Probe and Item are recording doubles:
 * one logs the hooks called on it, the other keeps the spawn point it was given. World and
 * UserSettings are shared static state, so tests dispose their host and put back a setting they
 * changed.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Gameplay;

public class AgentAndSpawnTests
{
    /// <summary>
    /// Logs its hooks in call order, so a test can compare the whole history with one list. The
    /// init entry also holds the value IsInitialized had during the call.
    /// </summary>
    public sealed class Probe : AgentComponent
    {
        public readonly List<string> Calls = new();
        public bool SpawnedSeen;
        protected override void OnInitialize(Agent agent) => Calls.Add($"init:{agent.IsInitialized}");
        protected override void OnSpawn(Agent agent)
        {
            Calls.Add("spawn");
            // Captured inside the hook, because by the time SpawnEnemy returns the flag is already
            // true.
            SpawnedSeen = agent.IsSpawned;
        }
        protected override void OnRespawn(Agent agent) => Calls.Add("respawn");
        protected override void OnDespawn(Agent agent) => Calls.Add("despawn");
    }

    public sealed class Item : BaseBehaviour, IPlayerItem
    {
        public string Id = "";
        /// <summary>
        /// Stays null until the spawn system calls Spawn, which is how a test sees that an item
        /// found no place.
        /// </summary>
        public ItemSpawnPoint? PlacedAt;
        public string ItemID => Id;
        public bool UseSpawnSystem => true;
        public void Spawn(ItemSpawnPoint spawnPoint) => PlacedAt = spawnPoint;
        public void Take(global::Game.Gameplay.Player player) { }
        public void Drop(global::Game.Gameplay.Player player) { }
    }

    /// <summary>
    /// SpawnManager names its enemies and characters by object name, so those names must match the
    /// objects below. The order of E1, E2 and E3 matters: tests index the points and rely on which
    /// one comes later. Shelf has no allowedItems, which makes it the common point; the other two
    /// item spots are reserved.
    /// </summary>
    const string Level = """
        objects:
          - name: Director
            components:
              GameplayDirector: { gameMode: Normal }
            children:
              - name: Spawns
                components:
                  SpawnManager: { enemyZombie: Zombie, enemyButcher: Butcher, nPCPrefabs: [Prisoner] }
              - { name: E1, position: [10, 0, 0], components: { EnemySpawnPoint: {} } }
              - { name: E2, position: [0, 0, 10], components: { EnemySpawnPoint: {} } }
              - { name: E3, position: [-10, 0, 0], components: { EnemySpawnPoint: {} } }
              - { name: Key Spot, components: { ItemSpawnPoint: { allowedItems: [key] } } }
              - { name: Other Spot, components: { ItemSpawnPoint: { allowedItems: [lamp] } } }
              - { name: Shelf, components: { ItemSpawnPoint: {} } }
              - name: Cell
                position: [3, 0, 3]
                components: { NPCSpawnPoint: { nPCType: NPCPrisoner } }
              - name: Zombie
                components: { Enemy: {} }
                children:
                  - { name: Sense, active: false, components: { Probe: {} } }
              - { name: Butcher, components: { Enemy: {} } }
              - { name: Prisoner, active: false, components: { NPC: { nPCType: NPCPrisoner, preCacheAmount: 3 } } }
        """;

    /// <summary>
    /// This level has no GameScene component, so the start-up calls are made here, messages first
    /// and then the director. The caller owns the returned host and must dispose it.
    /// </summary>
    static (TestHost t, GameplayDirector director, SpawnManager spawns) Load()
    {
        var t = new TestHost();
        t.Write("Scenes/Level.yaml", Level);
        t.Host.Scenes.LoadSceneNow("Level");
        Messages.Initialize();
        var director = World.FindObjectOfType<GameplayDirector>()!;
        director.Initialize();
        return (t, director, director.SpawnManager!);
    }

    /// <summary>
    /// The level itself says Normal. Dark in the user settings overrides that and gives the
    /// Butcher, while NotSet leaves the level's own mode in force and gives the Zombie.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.Normal, "Zombie")]
    [InlineData(EGameMode.Dark, "Butcher")]
    [InlineData(EGameMode.NotSet, "Zombie")]
    public void The_mode_picks_the_enemy(EGameMode mode, string expected)
    {
        // Must be set before Load, since the enemy is already chosen when Load returns.
        UserSettings.GameMode = mode;
        try
        {
            var (t, _, spawns) = Load();
            using (t)
                Assert.Equal(expected, spawns.Enemy!.Name);
        }
        finally
        {
            // The setting is static and outlives the host; left at Dark, it would change the enemy
            // in later tests.
            UserSettings.GameMode = EGameMode.NotSet;
        }
    }

    [Fact]
    public void Components_on_inactive_children_get_every_lifecycle_call_and_spawning_places_the_agent_after_them()
    {
        var (t, director, spawns) = Load();
        using var _ = t;
        // The probe sits on Sense, an inactive child of the Zombie, so a search of active objects
        // alone would miss it.
        var probe = World.FindObjectOfType<Probe>(includeInactive: true)!;
        Assert.Equal(["init:False"], probe.Calls); // initialized once, before the agent counts as initialized

        spawns.Enemy!.Initialize(director); // a second call changes nothing
        var enemy = spawns.SpawnEnemy()!;
        Assert.Equal(["init:False", "spawn"], probe.Calls);
        // Means something only with the check above: the flag starts out false, and the logged
        // "spawn" proves that the hook ran and saw the agent as not yet spawned.
        Assert.False(probe.SpawnedSeen);
        Assert.True(enemy.IsSpawned);
        var first = enemy.SpawnPoint;

        // Index 2 is E3. Respawning there moves the enemy to (-10, 0, 0) but keeps the point of
        // its first spawn as SpawnPoint; only Despawn clears it.
        enemy.Respawn(spawns.EnemySpawnPoints[2]);
        Assert.Same(first, enemy.SpawnPoint);
        Assert.Equal(new Vector3(-10, 0, 0), enemy.Position);
        enemy.Despawn();
        Assert.Null(enemy.SpawnPoint);
        Assert.Equal(["init:False", "spawn", "respawn", "despawn"], probe.Calls);
    }

    [Fact]
    public void The_enemy_goes_back_to_its_start_or_to_the_farthest_point_the_later_of_equals()
    {
        var (t, _, spawns) = Load();
        using var _ = t;
        var enemy = spawns.SpawnEnemy()!;
        spawns.TeleportEnemyToStartingPoint();
        Assert.Equal(new Vector3(10, 0, 0), enemy.Position);

        // with no player the farthest point is not known: the enemy stays
        spawns.TeleportEnemyToFarestSpawnpoint();
        Assert.Equal(new Vector3(10, 0, 0), enemy.Position);
    }

    /// <summary>
    /// The enemy points lie at (10, 0), (0, 10) and (-10, 0) in x and z. With the player at (0.1,
    /// 5), E3 is about 11.27 away and E1 about 11.09, so E3 wins; at (-0.1, 5) the two swap. At (0,
    /// -4), E2 is 14 away and the others about 10.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "E3")]   // all three ten metres away: the last of them
    [InlineData(0f, 5f, "E3")]   // E1 and E3 tie, E2 is near
    [InlineData(0.1f, 5f, "E3")]
    [InlineData(-0.1f, 5f, "E1")]
    [InlineData(0f, -4f, "E2")]
    public void The_enemy_goes_to_the_point_farthest_from_the_player_the_later_of_equals(float x, float z, string expected)
    {
        var (t, _, spawns) = Load();
        using var _ = t;
        var enemy = spawns.SpawnEnemy()!;
        var player = new SceneObject("Player").AddComponent<global::Game.Gameplay.Player>();
        player.Transform.Position = new Vector3(x, 0, z);
        // Load leaves the manager without a player, so the test hands one over; without it the
        // teleport would leave the enemy where it is.
        spawns.Player = player;
        spawns.TeleportEnemyToFarestSpawnpoint();
        var at = World.Find("Director/" + expected)!.Transform.Position;
        Assert.Equal(at, enemy.Position);
    }

    [Fact]
    public void An_enemy_without_a_look_point_is_looked_at_in_its_head()
    {
        using var t = TestHost.OnGameContent();
        var zombie = t.Host.Resources.LoadPrefab("Characters/Zombie")!.Instantiate();
        // Added in code, so no look point is configured and LookAt has to find the model's Head.
        // The height check rules out a point at the feet.
        var enemy = zombie.AddComponent<Enemy>();
        Assert.Equal("Head", enemy.LookAt.Name);
        Assert.True(enemy.LookAt.Position.Y > 1.5f);
    }

    [Fact]
    public void Characters_are_cached_named_by_index_and_come_back_from_the_cache()
    {
        var (t, _, spawns) = Load();
        using var _ = t;
        // The trailing space in the prefix leaves out the template, which is named just Prisoner.
        // A preCacheAmount of 3 gives the indices 0 to 2.
        var cached = World.FindObjectsOfType<NPC>(includeInactive: true).Where(n => n.Name.StartsWith("Prisoner ")).Select(n => n.Name).ToArray();
        Assert.Equal(["Prisoner 0", "Prisoner 1", "Prisoner 2"], cached);

        var point = World.Find("Director/Cell")!.GetComponent<NPCSpawnPoint>()!;
        var npc = spawns.SpawnNPC(point)!;
        Assert.Equal("Prisoner 2", npc.Name); // the most recently cached one
        Assert.Equal([npc], spawns.NPCs);
        spawns.DespawnNPC(npc);
        Assert.Empty(spawns.NPCs);
        // The despawned character went back on top of the cache, so the next spawn returns the
        // same instance and not Prisoner 1.
        Assert.Same(npc, spawns.SpawnNPC(point));
    }

    [Fact]
    public void Items_take_their_reserved_point_then_fall_back_to_the_common_pool()
    {
        var (t, _, spawns) = Load();
        using var _ = t;
        static Item Make(string id)
        {
            var item = new SceneObject("item " + id).AddComponent<Item>();
            item.Id = id;
            return item;
        }
        var first = Make("key");
        var second = Make("key");
        var plain = Make("");
        // The order of these calls decides the result: the first key takes Key Spot, the second
        // finds it taken and gets Shelf, and the item with no id is left with nothing, though
        // Other Spot is still free.
        spawns.SpawnItem(first);
        spawns.SpawnItem(second);
        spawns.SpawnItem(plain);
        Assert.Equal("Key Spot", first.PlacedAt!.Name);
        Assert.Equal("Shelf", second.PlacedAt!.Name);
        Assert.Null(plain.PlacedAt); // the only common point is taken, and an empty id never takes a reserved one
    }
}
