/*
 * Checks the paths that NavMesh.CalculatePath finds over levels baked from simple blocks: their
 * corners, their status, and the effect of slopes, links, markers and area costs. A test creates a
 * TestHost, builds the floors, bakes them by calling Surface last, and then asks for a path, which
 * is written into a NavPath that the caller supplies and may reuse. Links, area masks and costs
 * are changed after the bake and must count in the very next query. AssertNear at the end also
 * serves NavMeshAgentTests.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Navigation;

public class NavMeshPathTests
{
    /// <summary>
    /// RoomA and RoomB are points on the two sides of the doorway that TwoRooms builds.
    /// </summary>
    static readonly Vector3 RoomA = new(2, 0, 1);
    static readonly Vector3 RoomB = new(10, 0, 5);

    public enum Layout { Straight, OneBend, TwoBends }

    /// <summary>
    /// Builds and bakes one layout and returns a start and a goal on it. The corridors are 2 m wide
    /// and both points lie on their middle lines, clear of the 0.3 m border that the mesh leaves
    /// free.
    /// </summary>
    static (Vector3 from, Vector3 to) Build(Layout layout)
    {
        var root = new SceneObject("Level");
        var t = root.Transform;
        switch (layout)
        {
            case Layout.Straight:
                // a raised threshold strip splits the corridor into several polygons
                NavTestLevel.Floor(t, 0, 0, 12, 2);
                // The strip is 0.15 high, low enough to step on, so the way stays straight while
                // crossing several polygons.
                NavTestLevel.Block(t, new Vector3(5, 0, 0), new Vector3(6, 0.15f, 2), "Threshold");
                NavTestLevel.Surface(root);
                return (new Vector3(1, 0, 1), new Vector3(11, 0, 1));
            case Layout.OneBend:
                NavTestLevel.Floor(t, 0, 0, 10, 2);
                NavTestLevel.Floor(t, 8, 2, 10, 10);
                NavTestLevel.Surface(root);
                return (new Vector3(1, 0, 1), new Vector3(9, 0, 9));
            // A U of three strips: out along z = 1, up between x = 8 and 10, and back along z = 9.
            default:
                NavTestLevel.Floor(t, 0, 0, 10, 2);
                NavTestLevel.Floor(t, 8, 2, 10, 8);
                NavTestLevel.Floor(t, 0, 8, 10, 10);
                NavTestLevel.Surface(root);
                return (new Vector3(1, 0, 1), new Vector3(1, 0, 9));
        }
    }

    /// <summary>
    /// The counts include start and goal, so 2 means a straight line and each bend adds one.
    /// </summary>
    [Theory]
    [InlineData(Layout.Straight, 2)]
    [InlineData(Layout.OneBend, 3)]
    [InlineData(Layout.TwoBends, 4)]
    public void Funnel_leaves_only_the_corners_the_way_needs(Layout layout, int corners)
    {
        using var t = new TestHost();
        var (from, to) = Build(layout);
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(corners, path.CornerCount);
        AssertNear(from, path.Corners[0]);
        AssertNear(to, path.Corners[^1]);
        // With a single polygon a straight path would need no funnel at all, so this makes sure
        // that there was something to pull straight.
        Assert.True(t.Host.GetSystem<NavigationSystem>().Mesh!.PolygonCount > 1);
    }

    [Fact]
    public void Bend_corner_keeps_the_agent_radius_from_the_inner_corner()
    {
        using var t = new TestHost();
        var (from, to) = Build(Layout.OneBend);
        var path = new NavPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);

        // the inner corner of the L is at (8, 2); the mesh ends 0.3 m from the floor's edges
        var bend = path.Corners[1];
        // The ideal corner is (8 + 0.3, 2 - 0.3) = (8.3, 1.7); the ranges leave some room for the
        // mesh's own precision.
        Assert.InRange(bend.X, 8.2f, 8.45f);
        Assert.InRange(bend.Z, 1.55f, 1.8f);
    }

    [Fact]
    public void Path_climbs_the_stair_to_the_upper_floor()
    {
        using var t = new TestHost();
        NavTestLevel.TwoFloors();
        var path = new NavPath();
        var upstairs = new Vector3(8, 3, 8);

        Assert.True(NavMesh.CalculatePath(new Vector3(8, 0, 2), upstairs, NavMesh.AllAreas, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        AssertNear(upstairs, path.Corners[^1]);
        // every corner between the floors lies over the stair
        for (int i = 1; i < path.CornerCount - 1; i++)
            if (path.Corners[i].Y > 0.1f && path.Corners[i].Y < 2.9f)
                Assert.InRange(path.Corners[i].X, 1f, 2.6f);
        // The stair lies at x 1 to 2.6, far from both points at x = 8, so a real route has to be
        // longer than the straight line through the air.
        Assert.True(path.Length > Vector3.Distance(new Vector3(8, 0, 2), upstairs));
    }

    [Fact]
    public void Lower_floor_under_the_upper_one_stays_walkable()
    {
        using var t = new TestHost();
        NavTestLevel.TwoFloors();
        var path = new NavPath();

        // The goal has the same X and Z as the upstairs goal of the test above but lies at y = 0,
        // beneath the upper floor.
        NavMesh.CalculatePath(new Vector3(8, 0, 2), new Vector3(8, 0, 8), NavMesh.AllAreas, path);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        // A goal matched to the wrong storey would end near y = 3.
        Assert.Equal(0f, path.Corners[^1].Y, 0.01f);
    }

    /// <summary>
    /// One angle lies on each side of the slope limit. On the steep ramp the path ends as Partial,
    /// since the start is on the mesh but the upper floor cannot be reached.
    /// </summary>
    [Theory]
    [InlineData(20f, NavPathStatus.Complete)]
    [InlineData(60f, NavPathStatus.Partial)]
    public void Ramps_are_walkable_up_to_the_slope_limit(float degrees, NavPathStatus expected)
    {
        using var t = new TestHost();
        var root = new SceneObject("Level");
        NavTestLevel.Floor(root.Transform, 0, 0, 6, 3);
        NavTestLevel.Floor(root.Transform, 6, 0, 10, 3, top: 1f);
        float a = degrees * MathF.PI / 180f;
        // For a rise of 1 m, run is the ground covered and length the slope itself plus 0.3, so
        // that the ramp overlaps both floors by about 0.15. At 20 degrees run is 2.75 and length
        // 3.22; at 60 degrees they are 0.58 and 1.45.
        float run = 1f / MathF.Tan(a), length = 1f / MathF.Sin(a) + 0.3f;
        // The up axis turned by the angle about Z, which is the direction in which the ramp's top
        // face looks.
        var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        // The unit block is only raw material: scale, rotation and position are all replaced
        // below, before the bake.
        var ramp = NavTestLevel.Block(root.Transform, Vector3.Zero, Vector3.One, "Ramp");
        ramp.Transform.LocalScale = new Vector3(length, 0.2f, 3);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        // The point halfway up the slope, moved down by half the 0.2 thickness along the normal.
        // That puts the top face, not the middle of the block, on the line from the lower floor to
        // the edge of the upper one at x = 6.
        ramp.Transform.Position = new Vector3(6 - run * 0.5f, 0.5f, 1.5f) - normal * 0.1f;
        NavTestLevel.Surface(root);
        var path = new NavPath();

        NavMesh.CalculatePath(new Vector3(1, 0, 1.5f), new Vector3(9, 1, 1.5f), NavMesh.AllAreas, path);

        Assert.Equal(expected, path.Status);
    }

    [Fact]
    public void Unreachable_goal_gives_a_partial_path_to_the_closest_reachable_point()
    {
        using var t = new TestHost();
        var root = new SceneObject("Level");
        NavTestLevel.Floor(root.Transform, 0, 0, 5, 4);
        NavTestLevel.Floor(root.Transform, 7, 0, 12, 4);
        NavTestLevel.Surface(root);
        var path = new NavPath();

        // A partial path still returns true; false is kept for a start that is not on a mesh.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(10, 0, 3), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The first floor ends at x = 5 and the mesh 0.3 before it, so the closest point is (4.7,
        // 3), level with the goal.
        AssertNear(new Vector3(4.7f, 0, 3), path.Corners[^1], 0.1f);

        // a goal nowhere near the mesh ends the same way
        NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(40, 0, 40), NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // Here Z is held back too: the floor ends at 4 and the mesh at 3.7.
        AssertNear(new Vector3(4.7f, 0, 3.7f), path.Corners[^1], 0.1f);
    }

    [Fact]
    public void Start_off_the_mesh_gives_an_invalid_empty_path()
    {
        using var t = new TestHost();
        var path = new NavPath();
        // Nothing has been baked yet, so there is no mesh on which a start could lie.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);

        var root = new SceneObject("Level");
        NavTestLevel.Floor(root.Transform, 0, 0, 5, 5);
        NavTestLevel.Surface(root);
        // Fills the path with a valid result first, so that the checks below show a failed query
        // clearing old corners and status.
        NavMesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(3, 0, 3), NavMesh.AllAreas, path);

        Assert.False(NavMesh.CalculatePath(new Vector3(20, 0, 2), new Vector3(2, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        // This start is above the floor but 5 m up: height counts as well when a start is matched
        // to the mesh.
        Assert.False(NavMesh.CalculatePath(new Vector3(2, 5, 2), new Vector3(2, 0, 2), NavMesh.AllAreas, path));
    }

    /// <summary>
    /// The rows are, in order: an open two-way link used both ways, an open one-way link used
    /// against its direction, and a closed link. The last two leave the goal out of reach, which
    /// gives Partial.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, NavPathStatus.Complete)]
    [InlineData(true, true, false, NavPathStatus.Complete)]
    [InlineData(true, false, false, NavPathStatus.Partial)]
    [InlineData(false, true, true, NavPathStatus.Partial)]
    public void Doorway_is_crossed_only_through_an_open_link_in_its_direction(bool activated, bool bidirectional, bool aToB, NavPathStatus expected)
    {
        using var t = new TestHost();
        var (_, link) = NavTestLevel.TwoRooms();
        link!.Activated = activated;
        link.Bidirectional = bidirectional;
        var path = new NavPath();

        NavMesh.CalculatePath(aToB ? RoomA : RoomB, aToB ? RoomB : RoomA, NavMesh.AllAreas, path);

        Assert.Equal(expected, path.Status);
    }

    [Fact]
    public void Path_through_a_link_lists_its_start_and_end()
    {
        using var t = new TestHost();
        var (_, link) = NavTestLevel.TwoRooms();
        var path = new NavPath();

        NavMesh.CalculatePath(RoomA, RoomB, NavMesh.AllAreas, path);

        // Start, link start, link end and goal: the link's ends stay in the path as corners of
        // their own, even where the way might run straight through them.
        Assert.Equal(4, path.CornerCount);
        AssertNear(link!.StartPosition, path.Corners[1], 0.05f);
        AssertNear(link.EndPosition, path.Corners[2], 0.05f);
    }

    [Fact]
    public void Closing_and_opening_a_link_takes_effect_without_a_new_bake()
    {
        using var t = new TestHost();
        var (_, link) = NavTestLevel.TwoRooms();
        var path = new NavPath();
        NavMesh.CalculatePath(RoomA, RoomB, NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // The mesh is not rebuilt and the same path object is used again, so each status shows
        // what the query made of the link at that moment.
        link!.Activated = false;
        NavMesh.CalculatePath(RoomA, RoomB, NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        link.Activated = true;
        NavMesh.CalculatePath(RoomA, RoomB, NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void Doorway_without_a_link_joins_the_rooms_through_the_floor()
    {
        using var t = new TestHost();
        NavTestLevel.TwoRooms(withLink: false);
        var path = new NavPath();

        // straight across would run into the wall: the way bends through the doorway
        NavMesh.CalculatePath(RoomA, new Vector3(10, 0, 1), NavMesh.AllAreas, path);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Start, the two sides of the wall at the doorway, and goal. The first bend must lie
        // within the opening, z 2.4 to 3.6.
        Assert.Equal(4, path.CornerCount);
        Assert.InRange(path.Corners[1].Z, 2.4f, 3.6f);
    }

    /// <summary>
    /// A crate 0.1 high can be stepped over, and one 1 m high blocks. Obstacle makes even the low
    /// one block, while ExcludeGeometry makes the bake ignore the high one. Two corners mean
    /// straight on; four mean start, two corners round the crate, and goal.
    /// </summary>
    [Theory]
    [InlineData(null, 0.1f, 2)]
    [InlineData(NavAreaKind.Obstacle, 0.1f, 4)]
    [InlineData(null, 1f, 4)]
    [InlineData(NavAreaKind.ExcludeGeometry, 1f, 2)]
    public void Markers_shape_what_the_bake_blocks(NavAreaKind? kind, float crateHeight, int corners)
    {
        using var t = new TestHost();
        var root = new SceneObject("Level");
        NavTestLevel.Floor(root.Transform, 0, 0, 10, 4);
        // a crate across the straight line; when it blocks, the way goes round its north end
        var crate = NavTestLevel.Block(root.Transform, new Vector3(4, 0, 0), new Vector3(6, crateHeight, 3), "Crate");
        // A null kind leaves the crate without a marker, so its height alone decides.
        if (kind is { } k)
            crate.AddComponent<NavArea>().Kind = k;
        NavTestLevel.Surface(root);
        var path = new NavPath();

        NavMesh.CalculatePath(new Vector3(1, 0, 1.5f), new Vector3(9, 0, 1.5f), NavMesh.AllAreas, path);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(corners, path.CornerCount);
    }

    [Fact]
    public void Area_volumes_are_left_out_by_masks_and_avoided_by_cost()
    {
        using var t = new TestHost();
        var root = new SceneObject("Level");
        NavTestLevel.Floor(root.Transform, 0, 0, 10, 6);
        var mud = new SceneObject("Mud");
        mud.Transform.SetParent(root.Transform, keepWorld: false);
        // The volume covers x 4 to 6 and z 0 to 4 of a floor that reaches z = 6: the straight line
        // at z = 1 crosses it, and a lane stays free to the north.
        mud.Transform.Position = new Vector3(5, 0, 2);
        mud.Transform.LocalScale = new Vector3(2, 1, 4);
        var area = mud.AddComponent<NavArea>();
        area.Kind = NavAreaKind.AreaType;
        // This number is the area's index for SetAreaCost and also its bit in the mask further
        // down.
        area.Area = 3;
        NavTestLevel.Surface(root);
        var path = new NavPath();
        var from = new Vector3(1, 0, 1);
        var to = new Vector3(9, 0, 1);

        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        // At its default cost the area does not turn the path aside.
        Assert.Equal(2, path.CornerCount);

        // The cost works without a new bake. The way round is about 10.5 m against 8 m straight
        // through, and the higher cost makes it the better one.
        NavMesh.SetAreaCost(3, 10f);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2);

        // Clearing bit 3 shuts the area out altogether; the goal can still be reached by the
        // northern lane.
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas & ~(1 << 3), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The forbidden box is 0.3 smaller than the volume on its open sides, so corners that hug
        // its border do not fail the test.
        for (int i = 0; i < path.CornerCount; i++)
            Assert.False(path.Corners[i].X is > 4.3f and < 5.7f && path.Corners[i].Z < 3.7f);
    }

    /// <summary>
    /// Compares the full distance, height included, and names both points when it fails. The
    /// default tolerance is 2 cm; callers widen it where an agent's stop or a link's end is less
    /// exact.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
