/*
 * Checks rigid bodies through the frame loop: falling, sleeping, impulses, drag, kinematic motion,
 * collider ownership, loading from a scene file and the debug view. The tests build a scene with
 * the PhysicsScene helpers, advance it with Frames and read back transforms and velocities. Frame
 * counts stand for time at 0.02 s a frame, so 50 frames are one second. The tolerance comparer at
 * the end lets xUnit compare rotations that are close but not identical.
 */
using System.Numerics;
using static DuskHouse.Engine.Tests.Physics.PhysicsScene;

namespace DuskHouse.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_box_falls_rests_on_the_floor_and_sleeps()
    {
        using var t = new TestHost();
        Floor();
        var crate = DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One);
        t.Frames(20);
        // After 0.4 s the crate must have left its start at 3 m but not yet reached its resting
        // height of 0.5 m, half its size above the floor's top at 0.
        Assert.InRange(crate.Transform.Position.Y, 0.6f, 2.9f);
        Assert.True(crate.Velocity.Y < -1f);
        t.Frames(200);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.IsSleeping);
        Assert.Equal(Quaternion.Identity, crate.Transform.Rotation, new QuatTolerance(1e-3f));
    }

    [Fact]
    public void Pushes_change_velocity_by_impulse_over_mass_and_wake_a_sleeping_body()
    {
        using var t = new TestHost();
        Floor();
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 4f);
        t.Frames(150);
        Assert.True(crate.IsSleeping);
        crate.AddImpulse(new Vector3(8, 0, 0));
        // Read before a frame runs, so the impulse has to act at once: 8 / 4 kg = 2 m/s.
        Assert.Equal(2f, crate.Velocity.X, 3);
        t.Frames(10);
        Assert.False(crate.IsSleeping);
        // Without friction 10 frames at 2 m/s would cover 0.4 m; the bound of 0.2 leaves room for
        // the floor slowing the crate.
        Assert.True(crate.Transform.Position.X > 0.2f);
    }

    [Fact]
    public void Gravity_and_drag_can_be_switched_per_body()
    {
        using var t = new TestHost();
        var floating = DynamicBox("Floating", new Vector3(0, 5, 0), Vector3.One);
        floating.UseGravity = false;
        var braked = DynamicBox("Braked", new Vector3(5, 5, 0), Vector3.One);
        braked.UseGravity = false;
        braked.Drag = 5f;
        floating.Velocity = braked.Velocity = new Vector3(1, 0, 0);
        t.Frames(50);
        Assert.Equal(5f, floating.Transform.Position.Y, 3);
        Assert.Equal(1f, floating.Velocity.X, 2);
        // Exponential decay at a rate of 5 for one second would leave e^-5, about 0.007 of the
        // starting 1 m/s.
        Assert.True(braked.Velocity.X < 0.01f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_shoves_dynamic_bodies_aside()
    {
        using var t = new TestHost();
        Floor();
        var crate = DynamicBox("Crate", new Vector3(2, 0.5f, 0), Vector3.One);
        var pusher = Box("Pusher", new Vector3(0, 0.5f, 0), Vector3.One).SceneObject.AddComponent<PhysicsBody>();
        pusher.IsKinematic = true;
        // The facing sides start 1 m apart, at x 0.5 and 1.5, so the pusher meets the crate after
        // about 20 of its 0.05 m steps and shoves it for the rest.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            t.Frames(1);
        }
        // The tolerance of 0.06 lets the body trail its transform by one 0.05 m step.
        Assert.Equal(pusher.Transform.Position, pusher.Position, new Vec3Tolerance(0.06f));
        Assert.Equal(new Vector3(2.5f, 0.5f, 0), pusher.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.True(crate.Transform.Position.X > 3f - 0.05f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Letting_a_kinematic_body_go_makes_it_fall()
    {
        using var t = new TestHost();
        Floor();
        var lamp = DynamicBox("Lamp", new Vector3(0, 3, 0), new Vector3(0.3f, 0.3f, 0.3f));
        // Set before the first frame, so gravity has no step in which to move the lamp.
        lamp.IsKinematic = true;
        t.Frames(30);
        Assert.Equal(3f, lamp.Transform.Position.Y, 3);
        lamp.IsKinematic = false;
        t.Frames(100);
        // The lamp is 0.3 m high, so at rest its centre is about 0.15 m above the floor.
        Assert.InRange(lamp.Transform.Position.Y, 0.12f, 0.16f);
    }

    [Fact]
    public void Colliders_join_a_body_added_after_them_and_leave_it_when_it_goes()
    {
        using var t = new TestHost();
        Floor();
        var obj = new SceneObject("Chair");
        obj.Transform.Position = new Vector3(0, 3, 0);
        var seat = Box("Seat", new Vector3(0, 3, 0), new Vector3(1, 0.2f, 1));
        seat.Transform.SetParent(obj.Transform);
        var body = obj.AddComponent<PhysicsBody>();
        // Adding the body has to search the children for colliders already there; no frame runs in
        // between.
        Assert.Same(body, seat.AttachedBody);
        t.Frames(100);
        Assert.InRange(seat.Transform.Position.Y, 0.07f, 0.11f);

        // Disabling the body releases the seat at once. Lifted back to 3 m, the chair must then
        // hang there, since nothing applies gravity to it.
        body.Enabled = false;
        Assert.Null(seat.AttachedBody);
        obj.Transform.Position = new Vector3(0, 3, 0);
        t.Frames(30);
        Assert.Equal(3f, obj.Transform.Position.Y, 3);
    }

    [Fact]
    public void Bodies_and_colliders_bind_from_scene_files()
    {
        using var t = new TestHost();
        t.Write("Scenes/Yard.yaml", """
            objects:
              - name: Ground
                position: [0, -0.5, 0]
                scale: [20, 1, 20]
                components:
                  BoxCollider: {}
              - name: Ball
                position: [0, 4, 0]
                scale: [2, 2, 2]
                components:
                  SphereCollider: { radius: 0.25 }
                  PhysicsBody: { mass: 2, angularDrag: 1 }
              - name: Zone
                position: [0, 2, 0]
                components:
                  BoxCollider: { size: [3, 1, 3], isTrigger: true, center: [0, 0.5, 0] }
            """);
        t.Host.Scenes.LoadSceneNow("Yard");
        t.Frames(150);
        var ball = World.Find("Ball")!;
        // the ball's radius doubles with its scale, and the ground spans its scaled size
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
        // At x 9 and z 9 the ray meets the ground just because the scale of 20 stretches the
        // default box to 10 m each way. Ignoring triggers keeps the zone out.
        Assert.True(Engine.Physics.Raycast(new Vector3(9, 5, 9), -Vector3.UnitY, out var hit, 10, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Ground", hit.Collider.Name);
        // 1.4 lies inside the zone's half width of 1.5 and well clear of the ball, so the trigger
        // is the first thing met.
        Assert.True(Engine.Physics.Raycast(new Vector3(1.4f, 5, 1.4f), -Vector3.UnitY, out hit, 10, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider.Name);
        // the zone's box is raised by its centre: it spans 2 to 3 m
        Assert.Equal(2f, hit.Distance, 2);
    }

    [Fact]
    public void The_physics_view_draws_solids_and_triggers_in_their_own_colours()
    {
        using var t = new TestHost();
        Floor();
        Box("Zone", Vector3.One, Vector3.One, trigger: true);
        var draw = t.Host.GetSystem<DebugDraw>();
        t.Frames(1);
        Assert.Empty(draw.Lines);
        draw.ShowPhysics = true;
        t.Frames(1);
        // A box outline has 12 edges, so the floor and the zone give 24 lines.
        Assert.Equal(24, draw.Lines.Count);
        Assert.Equal(2, draw.Lines.Select(l => l.Color).Distinct().Count());
    }
}

/// <summary>
/// Compares rotations by the size of their dot product, since q and -q are the same rotation. With
/// a tolerance of 0.001 the dot must reach 0.999, which allows a turn of about 5 degrees between
/// the two.
/// </summary>
internal sealed class QuatTolerance(float tolerance) : IEqualityComparer<Quaternion>
{
    public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1 - tolerance;
    /// <summary>
    /// Values within tolerance must share a hash code, and a constant is a simple way to keep that
    /// rule.
    /// </summary>
    public int GetHashCode(Quaternion q) => 0;
}
