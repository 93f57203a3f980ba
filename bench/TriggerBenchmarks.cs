using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskHouse.Engine;

namespace DuskHouse.Bench;

/// <summary>
/// One physics step of a level shaped like the House: 400 fixed boxes, fixed trigger volumes (hiding places,
/// ladders), sleeping items with reach spheres that meet only the player, a walking player and an enemy whose
/// perception sphere meets only the player. Most of what the step costs beyond the solver is the trigger pass.
/// dotnet run -c Release --project bench -- --filter '*TriggerBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmarks
{
    const int Player = 9, Item = 12, HidingPlace = 16, Sensor = 17, Reach = 18;

    EngineHost host = null!;
    CharacterBody player = null!;
    PhysicsWorld world = null!;
    string scratch = "";
    int step;

    [GlobalSetup]
    public void Setup()
    {
        scratch = Path.Combine(Path.GetTempPath(), "duskhouse-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(scratch, "Scenes"));
        host = new EngineHost(new EngineOptions { ContentDirectory = scratch });
        var layers = host.Layers;
        for (int layer = 0; layer < 32; layer++)
        {
            layers.SetCollide(Sensor, layer, layer == Player);
            layers.SetCollide(Reach, layer, layer == Player);
        }
        var random = new Random(7);
        for (int i = 0; i < 400; i++)
            Box($"Wall {i}", new Vector3(random.NextSingle() * 30 - 15, random.NextSingle() * 3, random.NextSingle() * 30 - 15),
                new Vector3(0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 3), 0, false);
        for (int i = 0; i < 8; i++)
            Box($"Hiding {i}", new Vector3(i * 3 - 12, 1, 6), new Vector3(1, 2, 1), HidingPlace, true);
        for (int i = 0; i < 10; i++)
        {
            var bottle = Box($"Bottle {i}", new Vector3(i * 2.5f - 12, 0.15f, -4), new Vector3(0.1f, 0.3f, 0.1f), Item, false);
            var body = bottle.SceneObject.AddComponent<PhysicsBody>();
            var reach = new SceneObject("Reach") { Layer = Reach };
            reach.Transform.SetParent(bottle.Transform, false);
            var sphere = reach.AddComponent<SphereCollider>();
            sphere.Radius = 0.35f;
            sphere.IsTrigger = true;
            body.Sleep();
        }
        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = new Vector3(8, 0, 0);
        enemy.AddComponent<PhysicsBody>().IsKinematic = true;
        var perception = new SceneObject("Sensor") { Layer = Sensor };
        perception.Transform.SetParent(enemy.Transform, false);
        var range = perception.AddComponent<SphereCollider>();
        range.Radius = 10f;
        range.IsTrigger = true;
        var walker = new SceneObject("Player") { Layer = Player, Tag = "Player" };
        player = walker.AddComponent<CharacterBody>();
        player.Height = 1.8f;
        player.Radius = 0.3f;
        player.Center = new Vector3(0, 0.9f, 0);
        world = host.GetSystem<PhysicsWorld>();
        host.StepFrames(5, 0.02f);
    }

    static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer, bool trigger)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "physics step with the level's triggers")]
    public void Step()
    {
        // the player paces a short line, in and out of the hiding places' and the bottles' reach
        step++;
        float x = MathF.Sin(step * 0.02f) * 12f;
        player.Transform.Position = new Vector3(x, 0, (step & 256) == 0 ? -4 : 6);
        world.Step(0.02f);
    }
}
