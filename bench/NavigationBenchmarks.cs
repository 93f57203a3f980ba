/*
 * Times path queries, point sampling and baking on a house built in code. SetUp creates the host
 * first, then builds the house from boxes and doorway links, bakes the mesh and proves that the
 * upper floor can be reached. The queries go through the static NavMesh, so they depend on that
 * bake having run, and they write their result into one shared path object. The house is 25 by 10
 * metres: five rooms along X, two along Z, on two floors.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DuskHouse.Engine;

namespace DuskHouse.Bench;

/// <summary>
/// Path queries on a two-floor house of twenty 5 x 5 m rooms (ten a floor) whose doorways are links, with a
/// stair in the first room. dotnet run -c Release --project bench -- --filter '*Navigation*'
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    const float Room = 5f, Storey = 3f, WallHeight = 2.8f, Door = 1.2f;
    const int RoomsX = 5, RoomsZ = 2;

    EngineHost host = null!;
    SceneObject house = null!;
    /// <summary>
    /// Reused by the queries, so a new path object per call does not show up in the memory figures.
    /// Its corners are those of the latest query only.
    /// </summary>
    readonly NavPath path = new();
    string content = "";

    /// <summary>
    /// GroundFar lies in the last room of the back row and UpperFar exactly one storey above it.
    /// The stair is in the opposite corner of the house, so the route between them crosses the
    /// ground floor, climbs, and crosses the upper floor again.
    /// </summary>
    static readonly Vector3 GroundFar = new(23.5f, 0, 8.5f);
    static readonly Vector3 UpperFar = new(23.5f, Storey, 8.5f);
    /// <summary>
    /// GroundNear and SameRoom both lie in the first room, beside the stair (which spans x 0.6 to
    /// 2.1), so the query between them needs no doorway.
    /// </summary>
    static readonly Vector3 GroundNear = new(3.5f, 0, 1.5f);
    static readonly Vector3 SameRoom = new(4.2f, 0, 3.8f);

    [GlobalSetup]
    public void SetUp()
    {
        content = Path.Combine(Path.GetTempPath(), "duskhouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        host = new EngineHost(new EngineOptions { ContentDirectory = content });
        house = BuildHouse();
        house.AddComponent<NavMeshSurface>().Bake();
        // Without this check a broken stair or link would go unnoticed, and the benchmark would
        // time a failed or partial search instead of the full route.
        if (!NavMesh.CalculatePath(GroundFar, UpperFar, NavMesh.AllAreas, path) || path.Status != NavPathStatus.Complete)
            throw new InvalidOperationException("the benchmark house has no way upstairs");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host.Dispose();
        // A folder that cannot be deleted because of an IOException stays in the temp directory;
        // the run does not fail for it.
        try { Directory.Delete(content, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "path across both floors, through doors and up the stair")]
    public int PathAcrossFloors()
    {
        NavMesh.CalculatePath(GroundFar, UpperFar, NavMesh.AllAreas, path);
        return path.CornerCount;
    }

    [Benchmark(Description = "path through the ground floor's doors")]
    public int PathAcrossGroundFloor()
    {
        NavMesh.CalculatePath(GroundFar, GroundNear, NavMesh.AllAreas, path);
        return path.CornerCount;
    }

    [Benchmark(Description = "path within one room")]
    public int PathWithinRoom()
    {
        NavMesh.CalculatePath(GroundNear, SameRoom, NavMesh.AllAreas, path);
        return path.CornerCount;
    }

    /// <summary>
    /// The sample point is about 0.88 m from UpperFar, most of it height, so the mesh lies well
    /// inside the 2 m search distance.
    /// </summary>
    [Benchmark(Description = "nearest point on the mesh")]
    public bool SamplePosition() => NavMesh.SamplePosition(UpperFar + new Vector3(0.3f, 0.8f, 0.2f), out _, 2f, NavMesh.AllAreas);

    [Benchmark(Description = "bake the whole house")]
    public int Bake() => house.GetComponent<NavMeshSurface>()!.Bake().PolygonCount;

    static SceneObject BuildHouse()
    {
        var root = new SceneObject("House");
        var t = root.Transform;
        float w = RoomsX * Room, d = RoomsZ * Room;
        Box(t, new Vector3(0, -0.2f, 0), new Vector3(w, 0, d));
        // the upper floor leaves a stairwell over the first room's stair
        Box(t, new Vector3(2.2f, Storey - 0.2f, 0), new Vector3(w, Storey, 4.6f));
        // With the slab before it, this leaves x 0 to 2.2 and z 0 to 4.6 open. The steps span x
        // 0.6 to 2.1, so they rise through the gap.
        Box(t, new Vector3(0, Storey - 0.2f, 4.6f), new Vector3(w, Storey, d));
        // Each step is a box standing on the ground, 0.2 m higher than the last, so the fifteenth
        // tops out at 3 m, level with the upper floor. That one is stretched to z 4.8 to overlap
        // the slab starting at 4.6; at the normal depth it would end at 4.55 and leave a gap.
        for (int i = 0; i < 15; i++)
        {
            float z0 = 0.5f + 0.27f * i;
            Box(t, new Vector3(0.6f, 0, z0), new Vector3(2.1f, 0.2f * (i + 1), i == 14 ? 4.8f : z0 + 0.27f));
        }
        for (int floor = 0; floor < 2; floor++)
        {
            float y = floor * Storey;
            // outer walls
            Box(t, new Vector3(-0.2f, y, -0.2f), new Vector3(w + 0.2f, y + WallHeight, 0));
            Box(t, new Vector3(-0.2f, y, d), new Vector3(w + 0.2f, y + WallHeight, d + 0.2f));
            Box(t, new Vector3(-0.2f, y, 0), new Vector3(0, y + WallHeight, d));
            Box(t, new Vector3(w, y, 0), new Vector3(w + 0.2f, y + WallHeight, d));
            // walls between rooms along X, each with a doorway in its middle
            for (int ix = 1; ix < RoomsX; ix++)
                for (int iz = 0; iz < RoomsZ; iz++)
                {
                    // For the first room mid is 2.5, so the two wall pieces end at 1.9 and begin
                    // again at 3.1, leaving the 1.2 m doorway.
                    float x = ix * Room, z0 = iz * Room, mid = z0 + Room * 0.5f;
                    Box(t, new Vector3(x - 0.1f, y, z0), new Vector3(x + 0.1f, y + WallHeight, mid - Door * 0.5f));
                    Box(t, new Vector3(x - 0.1f, y, mid + Door * 0.5f), new Vector3(x + 0.1f, y + WallHeight, z0 + Room));
                    // The passage here runs along X, hence the yaw of 90; doorways between the
                    // rows run along Z and use 0.
                    Link(t, new Vector3(x, y, mid), 90f);
                }
            // the wall between the two rows of rooms
            for (int ix = 0; ix < RoomsX; ix++)
            {
                float x0 = ix * Room, mid = x0 + Room * 0.5f, z = Room;
                // The stair arrives at z 4.8 and this wall would start at 4.9, right across its
                // head. Leaving it out joins the two upper rooms at that end, and no link is
                // needed there.
                if (floor == 1 && ix == 0)
                    continue;
                Box(t, new Vector3(x0, y, z - 0.1f), new Vector3(mid - Door * 0.5f, y + WallHeight, z + 0.1f));
                Box(t, new Vector3(mid + Door * 0.5f, y, z - 0.1f), new Vector3(x0 + Room, y + WallHeight, z + 0.1f));
                Link(t, new Vector3(mid, y, z), 0f);
            }
        }
        return root;
    }

    /// <summary>
    /// Takes opposite corners, with min below max on each axis, and turns them into a centre and a
    /// scale. The ground slab from (0, -0.2, 0) to (25, 0, 10) gets centre (12.5, -0.1, 5) and
    /// scale (25, 0.2, 10).
    /// </summary>
    static void Box(Transform parent, Vector3 min, Vector3 max)
    {
        var o = new SceneObject("Box");
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.Position = (min + max) * 0.5f;
        o.Transform.LocalScale = max - min;
        var r = o.AddComponent<MeshRenderer>();
        r.Static = true;
    }

    static void Link(Transform parent, Vector3 at, float yaw)
    {
        var o = new SceneObject("Doorway");
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.Position = at;
        o.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        o.AddComponent<NavLink>();
    }
}
