/*
 * Checks how a character capsule moves and how it is represented to the physics world.
 * CharacterBodyTests drives it with Move, mostly through PhysicsScene.Walk, against floors, walls,
 * steps, slopes and ceilings, and compares the final feet position with one worked out from the
 * geometry. CharacterSwitchTests changes its height or switches it off and on, then uses rays to
 * see which capsule is met and the solver's body count to see that no body is added or lost. Those
 * tests warm up each change before measuring memory where the first use is allowed to allocate.
 */
using System.Numerics;
using static DuskHouse.Engine.Tests.Physics.PhysicsScene;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Physics;

public class CharacterBodyTests
{
    [Fact]
    public void Stands_on_the_floor_with_the_skin_gap_and_reports_ground()
    {
        using var t = new TestHost();
        Floor();
        var player = Character(new Vector3(0, 0.5f, 0));
        // Ten steps of 0.2 m down ask for 2 m against a drop of 0.5 m, so the character lands
        // early and spends the remaining steps pressed to the floor.
        Walk(t, player, Vector3.Zero, 10);
        Assert.True(player.IsGrounded);
        Assert.Equal(CollisionFlags.Below, player.CollisionFlags);
        Assert.Equal(player.SkinWidth, player.Transform.Position.Y, 3);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var t = new TestHost();
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 2), new Vector3(20, 3, 0.2f));
        var hits = new List<CharacterHit>();
        var player = Character(Vector3.Zero);
        // The log is handed the test's own list, so hits reported during Walk can be read
        // afterwards.
        player.SceneObject.AddComponent<HitLog>().Hits = hits;
        // 45 degrees into the wall at walking speed for 2 s
        Walk(t, player, new Vector3(2, 0, 2), 100);
        var p = player.Transform.Position;
        Assert.Equal(2 - 0.1f - 0.4f - player.SkinWidth, p.Z, 2);
        // Unhindered, 2 m/s along X for 2 s gives 4 m; 3.5 shows that the wall takes away the
        // motion into it and leaves nearly all the motion along it.
        Assert.True(p.X > 3.5f, $"slid only to x = {p.X}");
        Assert.True(player.IsGrounded);
        // The normal points from the wall back at the character, hence -Z.
        Assert.Contains(hits, h => h.Collider.Name == "Wall" && h.Normal.Z < -0.99f);
    }

    sealed class HitLog : Behaviour, ICharacterHitReceiver
    {
        public List<CharacterHit> Hits = new();
        public void OnCharacterHit(CharacterHit hit) => Hits.Add(hit);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    public void Climbs_steps_up_to_the_step_offset_and_no_higher(float stepHeight, bool climbs)
    {
        using var t = new TestHost();
        Floor();
        // The box is centred at half its height, so its top is at stepHeight; its near face is at
        // z 2.
        Box("Step", new Vector3(0, stepHeight / 2, 3), new Vector3(4, stepHeight, 2));
        var player = Character(Vector3.Zero);
        player.StepOffset = 0.3f;
        Walk(t, player, new Vector3(0, 0, 2), 100);
        var p = player.Transform.Position;
        if (climbs)
        {
            Assert.Equal(stepHeight + player.SkinWidth, p.Y, 2);
            Assert.True(p.Z > 2.5f, $"stopped at z = {p.Z}");
        }
        else
        {
            Assert.Equal(player.SkinWidth, p.Y, 2);
            // Blocked, the capsule's centre stays one radius short of the face at z 2, so at most
            // 1.6; the 0.05 below that leaves room for the skin.
            Assert.InRange(p.Z, 2 - 0.4f - 0.05f, 2 - 0.4f);
        }
    }

    [Fact]
    public void A_low_ceiling_stops_a_jump_and_blocks_a_gap_too_low_to_walk_under()
    {
        using var t = new TestHost();
        Floor();
        // a ceiling 2.2 m up over the start, and a 1.2 m high opening further on
        Box("Ceiling", new Vector3(0, 2.3f, 0), new Vector3(3, 0.2f, 3));
        Box("Lintel", new Vector3(0, 2.2f, 4), new Vector3(3, 2, 1));
        var player = Character(Vector3.Zero);
        // Settling on the floor first means the jump starts from a known height.
        Walk(t, player, Vector3.Zero, 3);

        var flags = player.Move(new Vector3(0, 1f, 0));
        // The flags describe this one Move, so the floor touched earlier must not show up as
        // Below.
        Assert.Equal(CollisionFlags.Above, flags);
        // The ceiling's underside is at 2.2 m and the capsule is 1.8 m tall, so the feet can rise
        // 0.4 m less the skin, not the 1 m asked for.
        Assert.Equal(2.2f - 1.8f - player.SkinWidth, player.Transform.Position.Y, 2);

        Walk(t, player, new Vector3(0, 0, 2), 120);
        // The lintel's near face is at z 3.5 and its underside at 1.2 m, below the 1.4 m where the
        // standing capsule's top begins to round off, so it is met at the full radius.
        Assert.Equal(3.5f - 0.4f - player.SkinWidth, player.Transform.Position.Z, 2);

        // crouched to 1 m it fits through
        player.Height = 1f;
        // The centre has to follow the height to keep the feet in place: 1 m tall around the old
        // centre of 0.9 would span 0.4 to 1.4 m and still hit the lintel.
        player.Center = new Vector3(0, 0.5f, 0);
        Walk(t, player, new Vector3(0, 0, 2), 60);
        // The lintel's far face is at z 4.5, so 4.6 means the centre has come out on the other
        // side.
        Assert.True(player.Transform.Position.Z > 4.6f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Rests_on_slopes_under_the_limit_and_slides_down_steeper_ones(float angle, bool rests)
    {
        using var t = new TestHost();
        var slope = Box("Slope", Vector3.Zero, new Vector3(30, 1, 30));
        slope.Transform.Rotation = MathUtil.Euler(angle, 0, 0);
        var player = Character(new Vector3(0, 3, 0));
        player.SlopeLimit = 45f;
        // The drop from 3 m is walked off first, so the distance measured afterwards is creep or
        // sliding and not the fall.
        Walk(t, player, Vector3.Zero, 40);
        var settled = player.Transform.Position;
        Walk(t, player, Vector3.Zero, 100);
        var moved = Vector3.Distance(settled, player.Transform.Position);
        if (rests)
        {
            Assert.True(player.IsGrounded);
            Assert.True(moved < 1e-3f, $"crept {moved} m");
        }
        else
        {
            Assert.False(player.IsGrounded);
            Assert.True(moved > 0.5f, $"slid only {moved} m");
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(150f)]
    public void Never_passes_through_a_thin_wall_however_fast_it_moves(float speed)
    {
        using var t = new TestHost();
        // At 150 m/s one step is 3 m and 50 steps are 150 m, so the floor is made 400 m wide to
        // stay under a character that did get through.
        Floor(400);
        Box("Wall", new Vector3(0, 1.5f, 3), new Vector3(20, 3, 0.02f));
        var player = Character(Vector3.Zero);
        Walk(t, player, new Vector3(0, 0, speed), 50);
        // The wall is 0.02 m thick, far less than a step, so testing for overlap at the end of a
        // move would miss it; the whole path has to be swept.
        Assert.True(player.Transform.Position.Z < 3f - 0.4f, $"went through to z = {player.Transform.Position.Z}");
    }

    [Fact]
    public void Walks_out_of_a_wall_it_was_placed_inside()
    {
        using var t = new TestHost();
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 0.5f), new Vector3(4, 3, 0.4f));
        var player = Character(Vector3.Zero);
        // The move asks for no sideways motion, so a change in z comes from being pushed out. The
        // wall starts at z 0.3 and the capsule reaches 0.4, an overlap of 0.1 m.
        player.Move(new Vector3(0, -0.1f, 0));
        Assert.True(player.Transform.Position.Z < 0.3f - 0.4f + 1e-3f, $"left at z = {player.Transform.Position.Z}");
    }

    [Fact]
    public void Velocity_is_the_distance_covered_per_step_not_the_distance_asked()
    {
        using var t = new TestHost();
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 1), new Vector3(4, 3, 0.2f));
        var player = Character(Vector3.Zero);
        // Three steps cover 0.12 m, well short of the wall face at z 0.9, so the speed is still
        // the one asked for.
        Walk(t, player, new Vector3(0, 0, 2), 3);
        Assert.Equal(2f, player.Velocity.Z, 2);
        // 60 steps ask for 2.4 m where less than 0.5 m is free, so the last steps cover no ground.
        Walk(t, player, new Vector3(0, 0, 2), 60);
        Assert.Equal(0f, player.Velocity.Z, 3);
    }

    [Fact]
    public void Is_blocked_by_bodies_and_lets_its_own_children_and_ignored_colliders_through()
    {
        using var t = new TestHost();
        Floor();
        var player = Character(Vector3.Zero);
        // carried inside the capsule, as a held item is
        var held = Box("Held", new Vector3(0, 1, 0.25f), new Vector3(0.2f, 0.2f, 0.2f));
        held.Transform.SetParent(player.Transform);
        var curtain = Box("Curtain", new Vector3(0, 1.5f, 2), new Vector3(4, 3, 0.1f));
        // Without this the walk would end at about z 1.55, in front of the curtain.
        Engine.Physics.IgnoreCollision(player, curtain);
        // The large mass keeps the crate from being pushed, so its near face stays at z 4.5 as the
        // place to stop.
        DynamicBox("Crate", new Vector3(0, 0.5f, 5), Vector3.One, mass: 1000f);
        Walk(t, player, new Vector3(0, 0, 2), 150);
        Assert.Equal(4.5f - 0.4f - player.SkinWidth, player.Transform.Position.Z, 1);
    }
}

[Collection(AllocationCollection.Name)]
public class CharacterSwitchTests
{
    /// <summary>
    /// Names the first solid collider within 20 m along +Z, or null when the ray meets none. The
    /// height of the start point tells a standing capsule from a crouched one.
    /// </summary>
    static string? HitAhead(Vector3 from) =>
        Engine.Physics.Raycast(from, Vector3.UnitZ, out var hit, 20, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            ? hit.Collider.Name : null;

    // a character standing on a floor, settled, with the solver's body count of that moment
    static (CharacterBody Body, PhysicsWorld World, int Bodies) StandingCharacter(TestHost t)
    {
        PhysicsScene.Floor();
        var body = PhysicsScene.Character(new Vector3(0, 0, 5));
        // The frames let the character settle before the count is taken, as later counts are
        // compared with this one.
        t.Frames(2);
        var world = t.Host.GetSystem<PhysicsWorld>();
        return (body, world, world.SolverBodyCount);
    }

    [Fact]
    public void A_crouch_and_a_stand_keep_the_body_take_the_capsule_of_the_new_size_and_make_nothing_the_second_time()
    {
        using var t = new TestHost();
        var (body, world, bodies) = StandingCharacter(t);
        // Sets height and centre together so that the feet stay at the transform; at 1 m the
        // centre goes to 0.5.
        void Crouch(bool down)
        {
            body.Height = down ? 1f : 1.8f;
            body.Center = new Vector3(0, body.Height / 2, 0);
        }

        // Both sizes are taken once here, so their capsules exist before memory is measured.
        Crouch(true);
        Crouch(false);
        t.Frames(1);
        // a crouch and a stand, both made once before: nothing new
        Assert.Equal(0, SteadyAllocation.Bytes(() => { Crouch(false); Crouch(true); }));
        // The measured delegate ends with a crouch, so the character is 1 m tall in the checks
        // that follow.
        t.Frames(1);
        Assert.Equal(bodies, world.SolverBodyCount);
        // crouched, a ray over its head passes; one at its chest meets it
        Assert.Null(HitAhead(new Vector3(0, 1.5f, 0)));
        Assert.Equal("Player", HitAhead(new Vector3(0, 0.6f, 0)));
        Crouch(false);
        t.Frames(1);
        Assert.Equal("Player", HitAhead(new Vector3(0, 1.5f, 0)));
        Assert.Equal(bodies, world.SolverBodyCount);
    }

    [Fact]
    public void A_prepared_height_is_taken_the_first_time_without_making_a_capsule()
    {
        using var t = new TestHost();
        var (body, world, bodies) = StandingCharacter(t);
        // A frame is part of the change, so the measurement below also covers the physics step
        // that follows the new height.
        void TakeHeight(float height)
        {
            body.Height = height;
            body.Center = new Vector3(0, height / 2, 0);
            t.Frames(1);
        }
        body.PrepareHeight(1f);
        body.PrepareHeight(1.2f);
        // the swap itself once, to another prepared height, so only a capsule made in the measured frames shows
        TakeHeight(1.2f);
        TakeHeight(1.8f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // This is the first time the character takes 1 m; just the call to PrepareHeight came
        // before, so a capsule made late would show up as bytes.
        TakeHeight(1f);
        TakeHeight(1.8f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(bodies, world.SolverBodyCount);
        TakeHeight(1f);
        // the prepared capsule is the one met: crouched, a ray over its head passes, one at its chest meets it
        Assert.Null(HitAhead(new Vector3(0, 1.5f, 0)));
        Assert.Equal("Player", HitAhead(new Vector3(0, 0.6f, 0)));
    }

    [Fact]
    public void A_character_switched_off_and_on_again_keeps_its_body_and_is_met_where_it_now_stands()
    {
        using var t = new TestHost();
        var (body, world, bodies) = StandingCharacter(t);
        Assert.Equal("Player", HitAhead(new Vector3(0, 1, 0)));

        body.SceneObject.SetActive(false); // a death
        t.Frames(1);
        Assert.Null(HitAhead(new Vector3(0, 1, 0)));
        body.Transform.Position = new Vector3(3, 0, 8); // a respawn somewhere else
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Measured alone, without a frame, so the figure is the cost of switching on. The position
        // changed while the character was off and has to be picked up here.
        body.SceneObject.SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        t.Frames(1);

        Assert.Equal(0, bytes);
        Assert.Equal(bodies, world.SolverBodyCount);
        Assert.Null(HitAhead(new Vector3(0, 1, 0)));
        Assert.Equal("Player", HitAhead(new Vector3(3, 1, 0)));
        // it still walks into walls and stands on the floor
        PhysicsScene.Box("Wall", new Vector3(3, 1, 10), new Vector3(4, 2, 0.2f));
        t.Frames(1);
        PhysicsScene.Walk(t, body, new Vector3(0, 0, 3), 60);
        // The walk asks for 3.6 m from z 8, but the wall's face is at 9.9, so the capsule stops
        // near 9.5.
        Assert.InRange(body.Transform.Position.Z, 9f, 9.9f);
        Assert.True(body.IsGrounded);

        // a character whose size changed while off gets a capsule of its new size, and one destroyed leaves nothing
        Assert.Equal("Player", HitAhead(new Vector3(3, 1.6f, 0)));
        body.SceneObject.SetActive(false);
        body.Height = 1f;
        body.Center = new Vector3(0, 0.5f, 0);
        body.SceneObject.SetActive(true);
        t.Frames(1);
        // At 1.6 m the ray now passes over the 1 m capsule and reaches the wall behind it; with
        // the old size it would still name the player.
        Assert.Equal("Wall", HitAhead(new Vector3(3, 1.6f, 0)));
        Assert.Equal("Player", HitAhead(new Vector3(3, 0.5f, 0)));
        int withWall = world.SolverBodyCount;
        // Switched off, the character still has its solver body, so destroying it in that state
        // has to release exactly one.
        body.SceneObject.SetActive(false);
        World.Destroy(body.SceneObject);
        t.Frames(1);
        Assert.Equal(withWall - 1, world.SolverBodyCount);
    }
}
