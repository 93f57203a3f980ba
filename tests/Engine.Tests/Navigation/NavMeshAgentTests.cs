/*
 * Drives NavMeshAgent over small baked levels in fixed steps and checks where it ends up, how it
 * steers, and how it reacts to stopping, warping, links, disabling and a late bake. A test creates
 * its TestHost first, then builds a level and an agent, sets a destination and steps the host; the
 * agent finds the mesh without being handed it. Simulated times are well above the walking time,
 * so a test fails on a stuck agent and not on a slow one. Tolerances come from AssertNear in
 * NavMeshPathTests.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The body is placed before the component is added, so the agent starts out at that point. The
    /// acceleration of 20 brings it to the default speed of 3 in about 0.15 s, which keeps speeding
    /// up out of the timings.
    /// </summary>
    static NavMeshAgent Agent(Vector3 at, float speed = 3f)
    {
        var body = new SceneObject("Walker");
        body.Transform.Position = at;
        var agent = body.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        return agent;
    }

    /// <summary>
    /// Two strips, x 0 to 10 by z 0 to 2 and x 8 to 10 by z 2 to 10, meet in an L with its inner
    /// corner at (8, 2). The surface comes last because it bakes the floors that already exist.
    /// </summary>
    static void LShapedCorridor()
    {
        var root = new SceneObject("Level");
        NavTestLevel.Floor(root.Transform, 0, 0, 10, 2);
        NavTestLevel.Floor(root.Transform, 8, 2, 10, 10);
        NavTestLevel.Surface(root);
    }

    /// <summary>
    /// Distance on the ground plane; height is left out.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_round_the_bend_and_stops_at_its_stopping_distance(float stoppingDistance)
    {
        using var t = new TestHost();
        LShapedCorridor();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(9, 0, 9);

        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.PathPending);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The way round the bend is about 15 m, some 5 s at speed 3, so the agent has long been
        // standing still when it is checked.
        t.Host.StepSeconds(10f, 0.02f);

        float left = Flat(agent.Transform.Position, goal);
        // With a stopping distance of 0 the lower bound is negative and cannot fail; with 1.5 it
        // catches an agent that walks on too close to the goal.
        Assert.InRange(left, stoppingDistance - 0.1f, stoppingDistance + 0.05f);
        Assert.True(agent.RemainingDistance <= stoppingDistance + 0.05f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // it faces the way it last walked: north
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.95f);
    }

    [Fact]
    public void Agent_keeps_to_its_speed_and_the_steering_target_leads_round_the_bend()
    {
        using var t = new TestHost();
        LShapedCorridor();
        var agent = Agent(new Vector3(1, 0, 1), speed: 2f);
        agent.SetDestination(new Vector3(9, 0, 9));

        t.Host.StepSeconds(1f, 0.02f);
        Assert.InRange(agent.Velocity.Length(), 1.95f, 2.01f);
        // The target is the bend, not the goal at x = 9: the inner corner at x = 8 plus the 0.3 m
        // that the mesh keeps from floor edges gives about 8.3.
        Assert.InRange(agent.SteeringTarget.X, 8.2f, 8.3f);
        Assert.Equal(agent.Velocity.Length(), agent.DesiredVelocity.Length(), 0.01f);

        var before = agent.Transform.Position;
        t.Host.StepSeconds(1f, 0.02f);
        // After two seconds the agent has gone at most 4 m of the 7 m to the bend, so it is still
        // on a straight leg and the straight distance equals the distance walked.
        Assert.Equal(2f, Vector3.Distance(before, agent.Transform.Position), 0.05f);
    }

    [Fact]
    public void Agent_climbs_the_stair_and_carries_its_base_offset()
    {
        using var t = new TestHost();
        NavTestLevel.TwoFloors();
        var agent = Agent(new Vector3(8, 1, 2));
        // The transform was placed at y = 1, so with an offset of 1 the agent's point on the mesh
        // is at y = 0. NextPosition is that point, and the transform stays one unit above it.
        agent.BaseOffset = 1f;
        var goal = new Vector3(8, 3, 8);

        agent.SetDestination(goal);
        t.Host.StepSeconds(12f, 0.02f);

        NavMeshPathTests.AssertNear(goal, agent.NextPosition, 0.05f);
        NavMeshPathTests.AssertNear(goal + Vector3.UnitY, agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Stopped_agent_holds_its_place_and_walks_on_when_resumed()
    {
        using var t = new TestHost();
        LShapedCorridor();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 9));
        t.Frames(10);

        agent.IsStopped = true;
        // One frame passes before the position is noted, so that the stop has taken effect; the
        // comparison after 30 more frames is exact.
        t.Frames(1);
        var held = agent.Transform.Position;
        t.Frames(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // The path was kept during the stop, so clearing the flag is enough and no new destination
        // is set.
        agent.IsStopped = false;
        t.Host.StepSeconds(10f, 0.02f);
        NavMeshPathTests.AssertNear(new Vector3(9, 0, 9), agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Without_position_updates_only_the_simulated_position_moves()
    {
        using var t = new TestHost();
        LShapedCorridor();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(6, 0, 1));

        t.Host.StepSeconds(4f, 0.02f);

        Assert.Equal(new Vector3(1, 0, 1), agent.Transform.Position);
        NavMeshPathTests.AssertNear(new Vector3(6, 0, 1), agent.NextPosition, 0.05f);

        // No frame is stepped before the check: turning updates back on must move the transform to
        // the simulated position at once.
        agent.UpdatePosition = true;
        NavMeshPathTests.AssertNear(new Vector3(6, 0, 1), agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Agent_waits_on_a_link_until_the_game_completes_it()
    {
        using var t = new TestHost();
        var (_, link) = NavTestLevel.TwoRooms();
        var agent = Agent(new Vector3(2, 0, 1));
        // With automatic crossing off, the agent stops at the link's start and holds there until
        // CompleteNavLink is called.
        agent.AutoTraverseLinks = false;
        var goal = new Vector3(10, 0, 5);
        agent.SetDestination(goal);

        t.Host.StepSeconds(6f, 0.02f);
        Assert.True(agent.IsOnNavLink);
        var data = agent.CurrentLinkData;
        Assert.Same(link, data.Link);
        Assert.Same(link!.SceneObject, data.SceneObject);
        NavMeshPathTests.AssertNear(link.StartPosition, data.StartPosition, 0.05f);
        NavMeshPathTests.AssertNear(link.EndPosition, data.EndPosition, 0.05f);
        NavMeshPathTests.AssertNear(data.StartPosition, agent.Transform.Position, 0.05f);

        // the game slides the body through the doorway itself; the agent leaves it alone
        agent.Transform.Position = (data.StartPosition + data.EndPosition) * 0.5f;
        // Two more seconds with the body halfway across: the agent must neither pull it back to
        // the start nor finish the crossing.
        t.Host.StepSeconds(2f, 0.02f);
        Assert.True(agent.IsOnNavLink);
        NavMeshPathTests.AssertNear((data.StartPosition + data.EndPosition) * 0.5f, agent.Transform.Position);

        // Completing puts the body at the link's end without a frame in between. The destination
        // is still held, so the agent then walks on to the goal by itself.
        agent.CompleteNavLink();
        Assert.False(agent.IsOnNavLink);
        NavMeshPathTests.AssertNear(data.EndPosition, agent.Transform.Position, 0.05f);
        t.Host.StepSeconds(6f, 0.02f);
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Agent_crosses_links_by_itself_when_automatic_crossing_is_on()
    {
        using var t = new TestHost();
        NavTestLevel.TwoRooms();
        var agent = Agent(new Vector3(2, 0, 1));
        var goal = new Vector3(10, 0, 5);
        agent.SetDestination(goal);

        // The same rooms and goal as in the waiting test, but with AutoTraverseLinks left at its
        // default and CompleteNavLink not called.
        t.Host.StepSeconds(8f, 0.02f);

        Assert.False(agent.IsOnNavLink);
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Closing_the_door_ahead_makes_the_agent_stop_short_and_opening_it_lets_it_through()
    {
        using var t = new TestHost();
        var (_, link) = NavTestLevel.TwoRooms();
        var agent = Agent(new Vector3(2, 0, 1));
        var goal = new Vector3(10, 0, 5);
        agent.SetDestination(goal);
        // Gets the agent under way with a complete path, so that the door closes on a path already
        // in use.
        t.Frames(10);

        link!.Activated = false;
        t.Host.StepSeconds(6f, 0.02f);
        // No destination is set again after either change: the agent has to notice the link's
        // state and replace its path on its own, first to Partial and then back to Complete.
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.X < 6f);

        link.Activated = true;
        t.Host.StepSeconds(8f, 0.02f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        NavMeshPathTests.AssertNear(goal, agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Warp_snaps_onto_the_mesh_and_refuses_points_far_from_it()
    {
        using var t = new TestHost();
        LShapedCorridor();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 9));

        // The point is 0.8 m above the floor and is brought down to y = 0. A successful warp also
        // drops the path, so the agent does not set off for the old goal.
        Assert.True(agent.Warp(new Vector3(9, 0.8f, 5)));
        NavMeshPathTests.AssertNear(new Vector3(9, 0, 5), agent.Transform.Position);
        Assert.False(agent.HasPath);

        // A refused warp returns false and leaves the body where it was.
        Assert.False(agent.Warp(new Vector3(40, 0, 40)));
        NavMeshPathTests.AssertNear(new Vector3(9, 0, 5), agent.Transform.Position);
    }

    [Fact]
    public void Disabling_an_agent_drops_its_path()
    {
        using var t = new TestHost();
        LShapedCorridor();
        var agent = Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 9));
        t.Frames(5);

        // Switching off and on again must not bring the path back, so the agent stays put through
        // the frames that follow.
        agent.Enabled = false;
        agent.Enabled = true;
        var at = agent.Transform.Position;
        t.Frames(20);

        Assert.False(agent.HasPath);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Destination_set_before_the_bake_is_followed_once_the_mesh_exists()
    {
        using var t = new TestHost();
        var agent = Agent(new Vector3(1, 0, 1));
        // False means that no path could be found yet, but the goal is remembered: PathPending
        // stays true until a mesh exists.
        Assert.False(agent.SetDestination(new Vector3(6, 0, 1)));
        Assert.True(agent.PathPending);

        LShapedCorridor();
        // The 5 m take under 2 s at speed 3, which leaves ample time for the agent to notice the
        // new mesh.
        t.Host.StepSeconds(4f, 0.02f);

        Assert.False(agent.PathPending);
        NavMeshPathTests.AssertNear(new Vector3(6, 0, 1), agent.Transform.Position, 0.05f);
    }

    [Fact]
    public void Navigation_view_draws_polygons_links_and_paths()
    {
        using var t = new TestHost();
        NavTestLevel.TwoRooms();
        var agent = Agent(new Vector3(2, 0, 1));
        agent.SetDestination(new Vector3(10, 0, 5));
        var draw = t.Host.GetSystem<DebugDraw>();

        // Without ShowNavigation nothing may be drawn, even though mesh, link and path all exist.
        t.Frames(1);
        Assert.Empty(draw.Lines);

        draw.ShowNavigation = true;
        // After two frames the agent has not yet reached the link, so all four corners of its path
        // still count, and they are joined by three lines.
        t.Frames(1);
        // two room polygons of four sides, the link's two strokes, and the three pieces of path still ahead
        Assert.Equal(8 + 2 + 3, draw.Lines.Count);
    }
}
