using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.Localization;

namespace DuskHouse.Bench;

/// <summary>
/// One logic frame of the House (no drawing): the zombie chasing the player along the upper corridor, next to the
/// same frame with the enemy away. The player stays a few metres ahead of it, so the chase goes on.
/// dotnet run -c Release --project bench -- --filter '*HouseHunt*'
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class HouseHuntBenchmarks
{
    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.Median, StatisticColumn.P95);
    }

    const float Corridor = 3f, CorridorZ = 1f;

    [Params(true, false)]
    public bool WithEnemy;

    EngineHost host = null!;
    string scratch = "";
    Player player = null!;
    Enemy enemy = null!;
    float chaser;

    [GlobalSetup]
    public void SetUp()
    {
        scratch = Path.Combine(Path.GetTempPath(), "duskhouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        ContentTypes.AddAssembly(typeof(Messages).Assembly);
        host = new EngineHost(new EngineOptions { ContentDirectory = FindContent(), Seed = 5, FrameStep = 0.02f });
        host.UsePreferences(new PreferenceStore(Path.Combine(scratch, "preferences.json")));
        GameContent.Register(host);
        LocalizationManager.Instance.Load("en");
        host.Scenes.LoadSceneNow("House");
        host.StepFrames(1, 0.02f);
        var director = World.FindObjectOfType<GameplayDirector>()!;
        player = director.Player!;
        enemy = director.SpawnManager!.Enemy!;
        host.StepSeconds(4f, 0.02f);
        Restart();
        if (!WithEnemy)
            enemy.SceneObject.SetActive(false);
        // warm: a few laps of the chase
        for (int i = 0; i < 1500; i++)
            Frame();
        if (WithEnemy)
        {
            int chasing = 0;
            for (int i = 0; i < 500; i++)
            {
                Frame();
                if (enemy.AIStateMachine!.CurrentState is AIStateType.Pursuit or AIStateType.Taunt)
                    chasing++;
            }
            Console.WriteLine($"// the enemy chased in {chasing} of 500 frames");
        }
    }

    void Restart()
    {
        enemy.TeleportTo(new Vector3(-8.5f, Corridor, CorridorZ));
        enemy.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        chaser = -8.5f;
        Place(-1.5f);
    }

    void Place(float x)
    {
        player.Transform.SetPositionAndRotation(new Vector3(x, Corridor, CorridorZ), MathUtil.Euler(0, 90, 0));
        Physics.SyncTransforms();
    }

    [Benchmark(Description = "House logic frame")]
    public void Frame()
    {
        // the player keeps seven metres ahead; at the corridor's end both start over
        // without the enemy a stand-in walks the same lap, so the player is moved as often
        chaser += 2.9f * 0.02f;
        float gap = player.Position.X - (WithEnemy ? enemy.Position.X : chaser);
        if (gap < 4.5f)
        {
            if (player.Position.X + 7f > 9f)
                Restart();
            else
                Place(player.Position.X + 7f);
        }
        host.Step(0.02f);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Messages.Deinitialize();
        host.Dispose();
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Scenes")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
