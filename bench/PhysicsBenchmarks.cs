/*
 * Times four kinds of cast against 500 randomly placed and turned boxes. Setup creates the boxes,
 * steps the host twice and then prepares 64 rays, so the measured methods do nothing but pick the
 * next ray and cast it. Cycling through the rays averages hits and misses instead of timing one
 * lucky direction.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskHouse.Engine;

namespace DuskHouse.Bench;

/// <summary>Ray and sphere casts against a level of 500 fixed boxes, as the sensors and the enemy's sight cast them.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    EngineHost host = null!;
    PhysicsWorld world = null!;
    /// <summary>
    /// Shared by the two NonAlloc casts, which can return no more than 20 hits and overwrite the
    /// previous ones.
    /// </summary>
    readonly RaycastHit[] hits = new RaycastHit[20];
    Vector3[] origins = null!;
    Vector3[] directions = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "duskhouse-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
        host = new EngineHost(new EngineOptions { ContentDirectory = dir });
        // The fixed seed gives the same boxes and rays in each run. Boxes and rays draw from one
        // sequence, so an added or removed draw changes everything after it and makes older
        // results incomparable.
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var obj = new SceneObject($"Box{i}");
            obj.Transform.Position = new Vector3(random.NextSingle() * 100 - 50, random.NextSingle() * 4, random.NextSingle() * 100 - 50);
            obj.Transform.Rotation = MathUtil.Euler(0, random.NextSingle() * 360, 0);
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f + random.NextSingle() * 3, 0.5f + random.NextSingle() * 3, 0.5f + random.NextSingle() * 3);
        }
        world = host.GetSystem<PhysicsWorld>();
        host.StepFrames(2, 0.02f);
        origins = new Vector3[64];
        directions = new Vector3[64];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(random.NextSingle() * 80 - 40, 1.5f, random.NextSingle() * 80 - 40);
            float yaw = random.NextSingle() * MathF.Tau;
            // The ray drops 0.05 m per metre; from a height of 1.5 it reaches y 0 after about 30
            // m, the length of the long casts.
            directions[i] = new Vector3(MathF.Sin(yaw), -0.05f, MathF.Cos(yaw));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The mask wraps 63 back to 0 and matches the 64 rays; another ray count must be a power of
    /// two, with the mask one less.
    /// </summary>
    int Next() => next = (next + 1) & 63;

    [Benchmark]
    public bool Raycast()
    {
        int i = Next();
        return world.Raycast(origins[i], directions[i], out _, 30f);
    }

    [Benchmark]
    public bool SphereCast()
    {
        int i = Next();
        return world.SphereCast(origins[i], 0.1f, directions[i], out _, 30f, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }

    [Benchmark]
    public int SphereCastNonAlloc()
    {
        int i = Next();
        return world.SphereCastNonAlloc(origins[i], 0.1f, directions[i], hits, 3f);
    }

    [Benchmark]
    public int RaycastNonAlloc()
    {
        int i = Next();
        return world.RaycastNonAlloc(origins[i], directions[i], hits, 30f);
    }
}
