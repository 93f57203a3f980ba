/*
 * Drives the AI state machine with scripted probe states instead of real behaviour, and checks
 * switching, root motion counting, waypoint choice and the small angle and target helpers. Machine
 * writes a scene with one agent, the wanted states and a route, loads it and runs a frame. A test
 * then sets Next on a probe, runs another frame, and reads the probe's Log and the machine's
 * current state. The waypoint tests call the machine directly with no frames in between, so the
 * agent stays at the origin and distances are simply the waypoints' X values.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.Gameplay.AI;

namespace DuskHouse.Game.Tests.AI;

/// <summary>A state that answers what the test tells it and records its entries and exits.</summary>
public abstract class ProbeState : Nox_AIState
{
    /// <summary>
    /// None, which is what an untouched probe holds, means the state answers its own type and so
    /// stays; any other value is the answer given on every update until the test changes it.
    /// </summary>
    public AIStateType Next;
    /// <summary>
    /// Entries read like "enter Agent Idle": the event, the object's name and the state's type.
    /// Comparing the whole list therefore checks order as well as count.
    /// </summary>
    public readonly List<string> Log = new();
    public override void OnEnterState() => Log.Add("enter " + Name + " " + GetStateType());
    public override void OnExitState() => Log.Add("exit " + Name + " " + GetStateType());
    public override AIStateType OnUpdate() => Next == AIStateType.None ? GetStateType() : Next;
}

public sealed class ProbeIdle : ProbeState
{
    public override AIStateType GetStateType() => AIStateType.Idle;
}

public sealed class ProbePatrol : ProbeState
{
    public override AIStateType GetStateType() => AIStateType.Patrol;
}

public class StateMachineTests
{
    // a bare machine with its states, and a route of waypoints on a line along +X from the agent at the origin
    static (TestHost t, Nox_AIStateMachine machine) Machine(string[] states, string route = "", bool randomPatrol = false)
    {
        var t = new TestHost();
        // Six spaces match the depth of the machine's own list item in the scene text below;
        // another depth would break the YAML. The states keep the order given, which the test with
        // two idle states relies on.
        var list = string.Concat(states.Select(s => "\n      - " + s + ": {}"));
        t.Write("Scenes/Mind.yaml", $$"""
            objects:
              - name: Agent
                components:
                  - Nox_AIStateMachine: { _waypointNetwork: Route, _randomPatrol: {{(randomPatrol ? "true" : "false")}} }{{list}}
              - name: Route
                components: { AIWaypointNetwork: {} }
                children: [{{route}}]
            """);
        t.Host.Scenes.LoadSceneNow("Mind");
        Messages.Initialize();
        // After this frame a registered Idle has already been entered, so its log starts with one
        // entry.
        t.Frames(1);
        // The caller owns the host and has to dispose it, which is why each test puts it in a
        // using variable.
        return (t, World.FindObjectOfType<Nox_AIStateMachine>()!);
    }

    static readonly string[] IdleAndPatrol = ["ProbeIdle", "ProbePatrol"];

    [Fact]
    public void A_state_that_answers_its_own_type_stays_and_another_answer_switches_with_exit_then_enter()
    {
        var (t, machine) = Machine(IdleAndPatrol);
        using var _ = t;
        var idle = machine.GetComponent<ProbeIdle>()!;
        var patrol = machine.GetComponent<ProbePatrol>()!;
        t.Frames(5);
        Assert.Equal(["enter Agent Idle"], idle.Log);
        Assert.Equal(AIStateType.Idle, machine.CurrentState);

        // The answer takes effect within one frame: Idle logs its exit and Patrol its entry.
        idle.Next = AIStateType.Patrol;
        t.Frames(1);
        Assert.Equal(["enter Agent Idle", "exit Agent Idle"], idle.Log);
        Assert.Equal(["enter Agent Patrol"], patrol.Log);
        Assert.Equal(AIStateType.Patrol, machine.CurrentState);
    }

    [Fact]
    public void An_unregistered_state_runs_Idle_but_is_remembered_so_the_next_Idle_answer_reenters_Idle()
    {
        var (t, machine) = Machine(IdleAndPatrol);
        using var _ = t;
        var idle = machine.GetComponent<ProbeIdle>()!;
        // No component of type Pursuit exists here, so the machine leaves Idle and enters the same
        // Idle object again. CurrentState then names the state that runs, and CurrentStateType the
        // answer that was given.
        idle.Next = AIStateType.Pursuit;
        t.Frames(1);
        Assert.Equal(AIStateType.Idle, machine.CurrentState);
        Assert.Equal(AIStateType.Pursuit, machine.CurrentStateType);
        Assert.Equal(["enter Agent Idle", "exit Agent Idle", "enter Agent Idle"], idle.Log);

        idle.Next = AIStateType.Idle;
        t.Frames(1);
        Assert.Equal(AIStateType.Idle, machine.CurrentStateType);
        // Three entries from before plus one exit and one entry: the answer Idle differs from the
        // remembered Pursuit, so it counts as a change. From then on the two agree and the log
        // stays at five.
        Assert.Equal(5, idle.Log.Count);
        t.Frames(3);
        Assert.Equal(5, idle.Log.Count);
    }

    [Fact]
    public void A_second_state_of_a_registered_type_never_learns_its_machine_and_a_missing_start_state_leaves_none()
    {
        var (t, machine) = Machine(["ProbePatrol", "ProbeIdle", "ProbeIdle"]);
        using var _ = t;
        var idles = machine.SceneObject.GetComponents<ProbeIdle>();
        // Only the first of two states with the same type is registered and entered; the second
        // gets no calls.
        Assert.Single(idles[0].Log);
        Assert.Empty(idles[1].Log);

        var (t2, bare) = Machine(["ProbePatrol"]);
        using var __ = t2;
        t2.Frames(3);
        // The machine starts in Idle only. A lone Patrol is not taken in its place, even after
        // three more frames.
        Assert.Equal(AIStateType.None, bare.CurrentState);
        Assert.Empty(bare.GetComponent<ProbePatrol>()!.Log);
    }

    [Fact]
    public void Overlapping_root_motion_requests_are_counted_so_a_cross_fade_keeps_root_motion_on()
    {
        var (t, machine) = Machine(IdleAndPatrol);
        using var _ = t;
        var walk = new Nox_RootMotionConfigurator { _rootPosition = 1, _rootRotation = 1 };
        var turn = new Nox_RootMotionConfigurator { _rootPosition = 1, _rootRotation = 0 };
        walk.stateMachine = machine;
        turn.stateMachine = machine;

        walk.OnStateEnter(null!, default, 0);
        turn.OnStateEnter(null!, default, 0);
        // Position is 1 + 1 = 2 and rotation 1 + 0 = 1. When walk leaves, it takes back its own
        // share, which gives 1 and 0, so turn still holds root position on.
        Assert.Equal((2, 1), (machine.RootPositionRequests, machine.RootRotationRequests));
        walk.OnStateExit(null!, default, 0);
        Assert.Equal((1, 0), (machine.RootPositionRequests, machine.RootRotationRequests));
        Assert.True(machine.useRootPosition);
        Assert.False(machine.useRootRotation);
        // a state left twice takes back its requests only once
        walk.OnStateExit(null!, default, 0);
        turn.OnStateExit(null!, default, 0);
        // Walk's repeated exit subtracts nothing and turn's exit takes the last request. If
        // repeats counted, position would end at -1.
        Assert.Equal((0, 0), (machine.RootPositionRequests, machine.RootRotationRequests));
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.0f, true)]
    public void A_waypoint_nearer_than_three_metres_is_not_eligible(float distance, bool eligible)
    {
        // The invariant culture keeps the decimal point. A comma, as in 2,9, would split the
        // position into four numbers.
        var (t, machine) = Machine(IdleAndPatrol, $"{{ name: W, position: [{distance.ToString(System.Globalization.CultureInfo.InvariantCulture)}, 0, 0], components: {{ AIPatrolWaypoint: {{}} }} }}");
        using var _ = t;
        var p = machine.GetWaypointPosition(false);
        Assert.Equal(eligible ? 1 : 0, machine.ValidWaypoints.Count);
        // Zero is the answer for no waypoint, so a caller cannot tell it from a waypoint at the
        // origin by the position alone.
        Assert.Equal(eligible ? new Vector3(distance, 0, 0) : Vector3.Zero, p);
    }

    [Fact]
    public void Without_an_eligible_waypoint_the_route_gives_zero_and_sets_no_target()
    {
        var (t, machine) = Machine(IdleAndPatrol, "{ name: Near, position: [1, 0, 0], components: { AIPatrolWaypoint: {} } }");
        using var _ = t;
        // Neither asking for the next point nor for the current one may fall back to a waypoint
        // that is too near, here at 1 m.
        Assert.Equal(Vector3.Zero, machine.GetWaypointPosition(true));
        Assert.Equal(Vector3.Zero, machine.GetWaypointPosition(false));
        Assert.Equal(AITargetType.None, machine.targetType);
    }

    /// <summary>
    /// Even the nearest point is 4 m from the agent, beyond the three metre limit, so all of them
    /// stay eligible.
    /// </summary>
    static readonly string[] Points =
    [
        "{ name: A, position: [4, 0, 0], components: { AIPatrolWaypoint: {} } }",
        "{ name: B, position: [8, 0, 0], components: { AIPatrolWaypoint: {} } }",
        "{ name: C, position: [12, 0, 0], components: { AIPatrolWaypoint: {} } }",
    ];
    static readonly string ThreePoints = string.Join(", ", Points);

    [Fact]
    public void An_ordered_route_walks_its_points_in_turn_and_wraps()
    {
        var (t, machine) = Machine(IdleAndPatrol, ThreePoints);
        using var _ = t;
        var xs = new List<float>();
        // Passing false gives the current point without moving on; each true advances by one. That
        // yields 4, then 8, 12, back to 4, and 8.
        xs.Add(machine.GetWaypointPosition(false).X);
        for (int i = 0; i < 4; i++)
            xs.Add(machine.GetWaypointPosition(true).X);
        Assert.Equal([4f, 8f, 12f, 4f, 8f], xs);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_random_route_never_picks_the_same_point_twice_running_and_one_point_stays_the_only_one(int points)
    {
        var route = string.Join(", ", Points.Take(points));
        var (t, machine) = Machine(IdleAndPatrol, route, randomPatrol: true);
        using var _ = t;
        var picks = new List<Vector3> { machine.GetWaypointPosition(false) };
        // Forty draws make a missed repeat very unlikely: a picker drawing freely among three
        // points would avoid one only about once in ten million runs.
        for (int i = 0; i < 40; i++)
            picks.Add(machine.GetWaypointPosition(true));
        // A single point has to repeat, so the rule against repeats holds from two points up. With
        // two, it forces the picks to alternate.
        if (points == 1)
            Assert.All(picks, p => Assert.Equal(new Vector3(4, 0, 0), p));
        else
            for (int i = 1; i < picks.Count; i++)
                Assert.NotEqual(picks[i - 1], picks[i]);
        if (points == 2)
            Assert.Equal(2, picks.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1, 0f)]
    [InlineData(0, 0, 1, 1, 0, 0, 90f)]
    [InlineData(0, 0, 1, -1, 0, 0, -90f)]
    [InlineData(1, 0, 0, 0, 0, -1, 90f)]
    public void The_signed_angle_is_positive_toward_the_right_seen_from_above(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // Facing +Z, a turn to +X is to the right and gives 90. The row from +X to -Z shows that
        // the sign follows the turn, not the world axes. The last argument is the number of
        // decimals compared.
        Assert.Equal(expected, Nox_AIState.FindSignedAngle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void A_look_rotation_of_a_zero_or_broken_direction_keeps_the_rotation_and_is_never_NaN()
    {
        // A yaw of 37 degrees differs from any result a real look would give here, so a returned
        // fallback is recognisable.
        var keep = MathUtil.Euler(0, 37, 0);
        Assert.Equal(keep, Nox_AIZombieState.SafeLookRotation(Vector3.Zero, keep));
        Assert.Equal(keep, Nox_AIZombieState.SafeLookRotation(new Vector3(float.NaN, 0, 1), keep));
        // A direction only a millimetre long is still a direction: it must turn to +X, a yaw of
        // 90, and not be treated as zero.
        var look = Nox_AIZombieState.SafeLookRotation(new Vector3(1e-3f, 0, 0), keep);
        Assert.True(float.IsFinite(look.X) && float.IsFinite(look.W));
        Assert.Equal(90f, MathUtil.ToEuler(look).Y, 2);
    }

    [Fact]
    public void A_cleared_target_is_not_the_never_set_record()
    {
        var never = default(AITarget);
        var cleared = default(AITarget);
        cleared.Clear();
        Assert.True(never.IsPristine);
        Assert.False(cleared.IsPristine);
        // Any finite distance is below infinity, so a cleared target loses to the next sighting
        // when distances are compared.
        Assert.Equal(float.PositiveInfinity, cleared.distance);
    }
}
