/*
 * Checks the physics queries: rays, sphere and capsule casts, overlaps, their layer masks and
 * trigger choices, and the memory they use. QueryTests runs the six kinds of cast through one
 * table of expected first hits, with FirstHit turning a table row into the matching call. Separate
 * tests cover hit data, buffer order, starts inside a collider and overlaps. MovedColliderTests
 * then uses downward rays to see that colliders follow their parents once a frame has run.
 * Vec3Tolerance serves the other physics tests as well.
 */
using System.Numerics;
using static DuskHouse.Engine.Tests.Physics.PhysicsScene;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class QueryTests
{
    /// <summary>
    /// Masks hold one bit per layer, so 1 &lt;&lt; 8 matches the colliders built with layer: 8.
    /// </summary>
    const int Default = 1 << 0;
    const int IgnoreRaycast = 1 << 2;
    const int Interact = 1 << 8;
    const int PlayerLayer = 1 << 9;

    // Along +Z from (0,1,0): glass on "Ignore Raycast" at 1, a trigger at 2, a door on Interact at 4, a wall at 6.
    static void Corridor()
    {
        // The floor's top is at 0 and the casts run at a height of 1 m, so it lies below them and
        // is not a hit.
        Floor();
        Box("Glass", new Vector3(0, 1, 1), new Vector3(2, 2, 0.1f), layer: 2);
        Box("Trigger", new Vector3(0, 1, 2), new Vector3(2, 2, 0.2f), trigger: true);
        Box("Door", new Vector3(0, 1, 4), new Vector3(2, 2, 0.2f), layer: 8);
        Box("Wall", new Vector3(0, 1, 6), new Vector3(2, 2, 0.2f));
    }

    public enum Cast { Ray, RayNonAlloc, Sphere, SphereNonAlloc, Capsule, CapsuleNonAlloc }

    /// <summary>
    /// Expected first collider for a mask, trigger choice and reach. The first row skips the glass,
    /// whose layer the default mask leaves out, and takes the trigger by the global choice. The row
    /// with a reach of 0.5 finds nothing because the glass starts at z 0.95, and the last names a
    /// layer with no collider on it.
    /// </summary>
    static readonly (int Mask, QueryTriggerInteraction Triggers, float Reach, string? First)[] Rows =
    [
        (Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, 100, "Trigger"),
        (Default, QueryTriggerInteraction.Collide, 100, "Trigger"),
        (Default, QueryTriggerInteraction.Ignore, 100, "Wall"),
        (Interact, QueryTriggerInteraction.Ignore, 100, "Door"),
        (Default | Interact, QueryTriggerInteraction.Ignore, 100, "Door"),
        (Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore, 100, "Glass"),
        (Default | IgnoreRaycast, QueryTriggerInteraction.Ignore, 0.5f, null),
        (PlayerLayer, QueryTriggerInteraction.Collide, 100, null),
    ];

    /// <summary>
    /// Pairs the six casts with the eight rows, 48 cases. Passing the row's index keeps the case
    /// data to an enum and a number.
    /// </summary>
    public static TheoryData<Cast, int> Cases()
    {
        var data = new TheoryData<Cast, int>();
        foreach (var cast in Enum.GetValues<Cast>())
            for (int row = 0; row < Rows.Length; row++)
                data.Add(cast, row);
        return data;
    }

    /// <summary>
    /// Runs one kind of cast from (0, 1, 0) along +Z and returns the name of the first collider, or
    /// null. The buffer variants are judged by slot 0, so they pass only if they put the nearest
    /// hit there.
    /// </summary>
    static string? FirstHit(Cast cast, int mask, QueryTriggerInteraction triggers, float reach)
    {
        var from = new Vector3(0, 1, 0);
        var dir = Vector3.UnitZ;
        // Eight slots are more than the five colliders of the corridor, so a full buffer plays no
        // part here.
        var buffer = new RaycastHit[8];
        RaycastHit hit;
        bool found;
        switch (cast)
        {
            case Cast.Ray:
                found = Engine.Physics.Raycast(from, dir, out hit, reach, mask, triggers);
                break;
            case Cast.Sphere:
                found = Engine.Physics.SphereCast(from, 0.2f, dir, out hit, reach, mask, triggers);
                break;
            case Cast.Capsule:
                // The ends at 0.7 and 1.3 m with a radius of 0.2 span 0.5 to 1.5 m, clear of the
                // floor.
                found = Engine.Physics.CapsuleCast(from - Vector3.UnitY * 0.3f, from + Vector3.UnitY * 0.3f, 0.2f, dir, out hit, reach, mask, triggers);
                break;
            default:
                int n = cast switch
                {
                    Cast.RayNonAlloc => Engine.Physics.RaycastNonAlloc(from, dir, buffer, reach, mask, triggers),
                    Cast.SphereNonAlloc => Engine.Physics.SphereCastNonAlloc(from, 0.2f, dir, buffer, reach, mask, triggers),
                    _ => Engine.Physics.CapsuleCastNonAlloc(from - Vector3.UnitY * 0.3f, from + Vector3.UnitY * 0.3f, 0.2f, dir, buffer, reach, mask, triggers),
                };
                found = n > 0;
                // With no hits this slot is still the default value, which is why the name is read
                // only when found is true.
                hit = buffer[0];
                break;
        }
        return found ? hit.Collider.Name : null;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Casts_find_the_first_collider_their_mask_and_trigger_choice_allow(Cast cast, int row)
    {
        using var t = new TestHost();
        Corridor();
        var (mask, triggers, reach, first) = Rows[row];
        Assert.Equal(first, FirstHit(cast, mask, triggers, reach));
    }

    [Fact]
    public void Queries_hit_no_triggers_when_the_global_choice_is_off()
    {
        using var t = new TestHost();
        Corridor();
        Engine.Physics.QueriesHitTriggers = false;
        // The trigger at z 2 is now passed over and the door at 4 comes first. The next check
        // shows that an explicit Collide overrides the global choice.
        Assert.Equal("Door", FirstHit(Cast.Ray, Default | Interact, QueryTriggerInteraction.UseGlobal, 100));
        Assert.Equal("Trigger", FirstHit(Cast.Sphere, Default | Interact, QueryTriggerInteraction.Collide, 100));
    }

    [Fact]
    public void Hits_report_point_normal_and_distance_on_scaled_colliders()
    {
        using var t = new TestHost();
        // a unit box scaled to 4 m wide and 0.5 m deep, its near face at z = 5.75
        var wall = Box("Wall", new Vector3(0, 1, 6), Vector3.One);
        wall.Transform.LocalScale = new Vector3(4, 4, 0.5f);
        // The scale changed after the collider was made, and the frame lets the physics world take
        // it up.
        t.Frames(1);

        // x 1.5 is outside the unscaled box, which reaches 0.5, but inside the scaled one, which
        // reaches 2.
        Assert.True(Engine.Physics.Raycast(new Vector3(1.5f, 1, 0), Vector3.UnitZ, out var ray));
        Assert.Equal(5.75f, ray.Distance, 3);
        Assert.Equal(new Vector3(1.5f, 1, 5.75f), ray.Point, new Vec3Tolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, ray.Normal, new Vec3Tolerance(1e-3f));
        Assert.Same(wall, ray.Collider);
        Assert.Same(wall.Transform, ray.Transform);

        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, out var sphere));
        // A sphere's distance is how far its centre travels: 5.75 less the radius of 0.5. The
        // point reported is on the wall's face, still at 5.75.
        Assert.Equal(5.25f, sphere.Distance, 2);
        Assert.Equal(5.75f, sphere.Point.Z, 2);
        Assert.Equal(-Vector3.UnitZ, sphere.Normal, new Vec3Tolerance(1e-2f));
    }

    [Fact]
    public void Non_allocating_casts_fill_the_buffer_nearest_first_and_keep_the_nearest_when_full()
    {
        using var t = new TestHost();
        // The panes are made farthest first, so results in order of creation would fail the check.
        for (int i = 5; i >= 1; i--)
            Box($"Pane{i}", new Vector3(0, 1, i * 2), new Vector3(2, 2, 0.1f));
        var all = new RaycastHit[8];
        int n = Engine.Physics.SphereCastNonAlloc(new Vector3(0, 1, 0), 0.2f, Vector3.UnitZ, all, 100);
        Assert.Equal(5, n);
        for (int i = 0; i < n; i++)
            Assert.Equal($"Pane{i + 1}", all[i].Collider.Name);

        var two = new RaycastHit[2];
        // Five panes lie on the ray but two fit; those kept must be the nearest, not the first
        // ones found.
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(new Vector3(0, 1, 0), Vector3.UnitZ, two, 100));
        Assert.Equal(["Pane1", "Pane2"], two.Select(h => h.Collider.Name));
        // With a reach of 7 the third pane, at z 6, is the last one met; the fourth starts at
        // 7.95.
        Assert.Equal(["Pane1", "Pane2", "Pane3"], Engine.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 7).Select(h => h.Collider.Name));
    }

    [Fact]
    public void Casts_pass_over_colliders_they_start_inside()
    {
        using var t = new TestHost();
        Floor();
        var player = Character(Vector3.Zero);
        t.Frames(1);
        // the ground probe of a character starts inside its own capsule
        Assert.True(Engine.Physics.SphereCast(player.Transform.Position + Vector3.UnitY * 0.9f, 0.4f, -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("Floor", hit.Collider.Name);
        // The ray starts 1 m up, inside the 1.8 m capsule, and must name the floor below instead
        // of the player.
        Assert.True(Engine.Physics.Raycast(player.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out hit, 2f));
        Assert.Equal("Floor", hit.Collider.Name);
    }

    /// <summary>
    /// The expected names by mask and trigger choice. FarAway is in no row, as it lies outside both
    /// shapes, and the last row expects an empty result.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, string[]> OverlapRows() => new()
    {
        { Engine.Physics.AllLayers, QueryTriggerInteraction.Collide, ["Crate", "Switch", "Zone"] },
        { Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore, ["Crate", "Switch"] },
        { Interact, QueryTriggerInteraction.Collide, ["Switch"] },
        { PlayerLayer, QueryTriggerInteraction.Collide, [] },
    };

    [Theory]
    [MemberData(nameof(OverlapRows))]
    public void Overlaps_report_every_touching_collider_the_mask_allows(int mask, QueryTriggerInteraction triggers, string[] expected)
    {
        using var t = new TestHost();
        Box("Crate", new Vector3(0, 0, 0), Vector3.One);
        Box("Switch", new Vector3(1.2f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: 8);
        Box("Zone", new Vector3(0, 0, 1.3f), new Vector3(1, 1, 1), trigger: true);
        Box("FarAway", new Vector3(6, 0, 0), Vector3.One);

        // Names are sorted on both sides, so the test does not depend on the order in which
        // overlaps are reported.
        var sphere = Engine.Physics.OverlapSphere(new Vector3(0.5f, 0, 0.5f), 0.9f, mask, triggers).Select(c => c.Name).Order();
        Assert.Equal(expected.Order(), sphere);
        var buffer = new Collider[8];
        // The second vector is half the size: the box spans -0.1 to 1.1 in x and z, which reaches
        // the switch at x 0.95 and the zone at z 0.8.
        int n = Engine.Physics.OverlapBoxNonAlloc(new Vector3(0.5f, 0, 0.5f), new Vector3(0.6f, 0.2f, 0.6f), buffer, Quaternion.Identity, mask, triggers);
        // Just the first n slots were filled; those after them are null.
        Assert.Equal(expected.Order(), buffer.Take(n).Select(c => c.Name).Order());
    }

    [Fact]
    public void Rotated_overlap_boxes_follow_their_orientation()
    {
        using var t = new TestHost();
        Box("Post", new Vector3(1.2f, 0, 0), new Vector3(0.2f, 2, 0.2f));
        // Half sizes again: unrotated, the box reaches x 1.5 and covers the post at 1.1 to 1.3.
        // Turned 90 degrees about Y its long side runs along Z and it reaches only 0.1 in x.
        var half = new Vector3(1.5f, 0.1f, 0.1f);
        Assert.Equal(1, Engine.Physics.OverlapBoxNonAlloc(Vector3.Zero, half, new Collider[4], Quaternion.Identity));
        Assert.Equal(0, Engine.Physics.OverlapBoxNonAlloc(Vector3.Zero, half, new Collider[4], MathUtil.Euler(0, 90, 0)));
    }

    [Fact]
    public void Warm_queries_allocate_nothing()
    {
        using var t = new TestHost();
        Floor(100);
        // Fills a grid of 10 columns by 5 rows, 3 m apart: box 23 stands at x 9, z 6.
        for (int i = 0; i < 50; i++)
            Box($"Box{i}", new Vector3(i % 10 * 3, 0.5f, i / 10 * 3), Vector3.One);
        Box("Zone", new Vector3(1.5f, 0.5f, 1.5f), new Vector3(1, 1, 1), trigger: true);
        DynamicBox("Crate", new Vector3(20, 3, 20), Vector3.One);
        // x 1.5 lies midway between the first two columns, which leaves the character a free lane
        // to the zone.
        var player = Character(new Vector3(1.5f, 0, 0));
        var world = Engine.Physics.World!;
        var hits = new RaycastHit[16];
        var found = new Collider[16];

        // Ten moves of 0.15 m forward and ten back return the character to its start, so the runs
        // repeat the same work. At z 1.5 it stands in the zone, which begins at z 1.
        void Run()
        {
            for (int i = 0; i < 20; i++)
            {
                world.Raycast(new Vector3(-1, 0, i % 5), Vector3.UnitX, out _, 50);
                world.RaycastNonAlloc(new Vector3(-1, 0, i % 5), Vector3.UnitX, hits, 50);
                world.SphereCast(new Vector3(-1, 0, i % 5), 0.3f, Vector3.UnitX, out _, 50, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
                world.SphereCastNonAlloc(new Vector3(-1, 0, i % 5), 0.3f, Vector3.UnitX, hits, 50);
                world.CapsuleCast(new Vector3(-1, 0, 0), new Vector3(-1, 1, 0), 0.3f, Vector3.UnitX, out _, 50);
                world.OverlapSphereNonAlloc(new Vector3(3, 0, 3), 2f, found);
                world.OverlapBoxNonAlloc(new Vector3(3, 0, 3), Vector3.One, found, Quaternion.Identity);
                // walks in and out of the zone, so enter and exit reports go out too
                player.Move(new Vector3(0, -0.05f, i < 10 ? 0.15f : -0.15f));
                // Stepping the world directly leaves the other systems of a frame out of the
                // measurement.
                world.Step(0.02f);
            }
        }

        // warm: the crate lands (the solver's first contacts grow its pools) and every path has run
        t.Frames(100);
        Run();
        Run();
        // The counter belongs to this thread, so allocations made by other threads do not show in
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Compares points by the straight distance between them, not axis by axis: with 0.05, an error of
/// 0.04 on two axes is about 0.057 and fails. The constant hash keeps values that count as equal
/// from getting different codes.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}

public class MovedColliderTests
{
    /// <summary>
    /// Looks straight down from 10 m at the given x and z and names the first solid collider, or
    /// null; there is no floor in this scene to be hit instead.
    /// </summary>
    static string? HitBelow(float x, float z) =>
        Engine.Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.Collider.Name : null;

    [Fact]
    public void A_collider_follows_every_move_up_its_chain_and_a_still_one_stays_put()
    {
        using var t = new TestHost();
        var house = new SceneObject("House");
        var room = new SceneObject("Room");
        room.Transform.SetParent(house.Transform);
        var crate = PhysicsScene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.Transform.SetParent(room.Transform);
        // The post is not under the house, so it shows that moving one chain leaves other
        // colliders alone.
        PhysicsScene.Box("Post", new Vector3(10, 0.5f, 0), Vector3.One);
        t.Frames(2);
        Assert.Equal("Crate", HitBelow(0, 0));

        house.Transform.Position = new Vector3(5, 0, 0); // the grandparent moves
        t.Frames(1);
        Assert.Null(HitBelow(0, 0));
        Assert.Equal("Crate", HitBelow(5, 0));
        Assert.Equal("Post", HitBelow(10, 0));

        room.Transform.LocalScale = new Vector3(4, 1, 1); // the parent grows: the box spans 3..7
        t.Frames(1);
        // Before the scaling the crate spanned 4.5 to 5.5, so a hit at 3.2 needs the parent's new
        // scale.
        Assert.Equal("Crate", HitBelow(3.2f, 0));

        // moved and switched off before the step: the step skips it, and back on it is where it was left
        house.Transform.Position = new Vector3(-5, 0, 0);
        crate.Enabled = false;
        t.Frames(1);
        Assert.Null(HitBelow(-5, 0));
        // Nothing moves after this, so switching on has to place the collider from the current
        // transforms and not rely on a later move to do it.
        crate.Enabled = true;
        t.Frames(1);
        Assert.Equal("Crate", HitBelow(-5, 0));
        Assert.Null(HitBelow(5, 0));
    }
}
