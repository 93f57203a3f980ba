/*
 * Checks how the enemy hears, crosses doorways, plans its route again and changes state in the
 * Hunt level. Each test builds its own HuntLevel, places the player or the enemy or forces a state
 * where it needs to, and steps time by frames, by seconds or until a condition holds. The results
 * are read from the state machine, the navigation agent and the recorded messages. Messages reach
 * the enemy as they are sent, so several hearing tests check what was heard without running a
 * frame.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;
using Game.Settings;

namespace DuskHouse.Game.Tests.AI;

public class EnemyTests
{
    [Fact]
    public void Every_noise_of_an_attractive_point_is_heard_where_it_happened_and_the_latest_wins_while_other_senders_are_ignored()
    {
        using var h = new HuntLevel();
        h.Director.IsGameRunning = false;
        var bottle = h.Get<NoiseMakingItem>("Bottle");
        var door = h.Get<OpenableInteractiveObject>("Door");

        // Neither a plain object nor a null sender has a place to go to, so no threat may be
        // stored and nothing may throw.
        Messages.Send(MessageID.Noise.Appeared, new object(), null);
        Messages.Send(MessageID.Noise.Appeared, null, null);
        Assert.Equal(AITargetType.None, h.Machine.AudioThreat.type);

        // The bottle reports first and the door last, so the stored threat has to be the door's.
        bottle.ReportNoise();
        door.PlayOneShot(null);
        Messages.Send(MessageID.Noise.Appeared, door, null);
        var heard = h.Machine.AudioThreat;
        Assert.Equal(AITargetType.Audio, heard.type);
        // the door's place snapped onto the floor's navigation mesh, measured from the enemy
        Assert.True(Vector3.Distance(heard.position, door.Transform.Position with { Y = 0 }) < 0.6f, heard.position.ToString());
        Assert.Equal(Vector3.Distance(h.Enemy.Position, heard.position), heard.distance, 3);
    }

    [Fact]
    public void A_hearing_range_from_the_difficulty_leaves_far_noises_unheard()
    {
        using var h = new HuntLevel();
        h.Director.IsGameRunning = false;
        h.Machine.ApplyDifficulty(new DificultySettings { AIHearingRange = 5f });
        h.Get<NoiseMakingItem>("Bottle").ReportNoise();
        Assert.Equal(AITargetType.None, h.Machine.AudioThreat.type);
        // Zero lifts the limit: the same bottle, with the enemy in the same spot, is now heard.
        h.Machine.ApplyDifficulty(new DificultySettings { AIHearingRange = 0f });
        h.Get<NoiseMakingItem>("Bottle").ReportNoise();
        Assert.Equal(AITargetType.Audio, h.Machine.AudioThreat.type);
    }

    [Fact]
    public void An_unreachable_destination_sends_the_enemy_nowhere_and_a_route_without_points_never_walks_it_to_the_origin()
    {
        using var h = new HuntLevel();
        var start = h.Enemy.Position;
        // The point is 40 m up, away from the floor's mesh. A zero vector is the answer for a
        // place that can't be reached, and the agent must be left without a path.
        Assert.Equal(Vector3.Zero, h.Machine.SetDestination(new Vector3(3, 40, 0)));
        Assert.False(h.Enemy.NavAgent!.HasPath);

        // the Hunt's origin is the doorway: an enemy sent to a zero "waypoint" would walk into it
        h.Machine.WaypointNetwork = null;
        h.Machine.ForceState(AIStateType.Patrol);
        h.Seconds(3f);
        Assert.True(Vector3.Distance(start, h.Enemy.Position) < 0.1f, h.Enemy.Position.ToString());
        Assert.DoesNotContain(h.Sent, m => m.Id == MessageID.InteractiveObject.Activated);
    }

    [Fact]
    public void The_door_rule_crosses_open_doorways_and_doors_it_may_open_but_not_a_door_that_refuses_it()
    {
        using var h = new HuntLevel();
        var door = h.Get<OpenableInteractiveObject>("Door");
        var link = door.NavLink!;
        // The link's data is put together by hand, so the rule can be asked without walking an
        // agent to the door.
        var data = new NavLinkData(link, link.StartPosition, link.EndPosition);
        Assert.Same(door, Enemy.FindDoor(data));
        Assert.True(Enemy.CanCross(data));
        // This flag makes the closed door refuse the enemy. Once the door is forced open it may be
        // crossed again, though the test does not clear the flag itself.
        door.IsFinished = true;
        Assert.False(Enemy.CanCross(data));
        door.ForceOpen();
        Assert.True(Enemy.CanCross(data));

        // A doorway without a door object has nothing that could refuse the crossing.
        var pantry = World.FindObjectsOfType<Doorway>().First(d => d.DoorObject == null).Link!;
        Assert.True(Enemy.CanCross(new NavLinkData(pantry, pantry.StartPosition, pantry.EndPosition)));
    }

    [Fact]
    public void The_enemy_opens_the_closed_door_on_its_way_waits_for_it_and_slides_through()
    {
        using var h = new HuntLevel();
        var door = h.Get<OpenableInteractiveObject>("Door");
        // The player is beyond the door, on the side where X is negative, which draws the enemy
        // through it.
        h.PlacePlayer(new Vector3(-2f, 0, 5.5f), 0f);
        Assert.True(h.RunUntil(() => h.Enemy.IsCrossingLink, 20f));
        Assert.True(door.IsOpen);
        float opened = h.Time;
        // the door swings for a second before the enemy moves through it
        var atDoor = h.Enemy.Position;
        // 0.8 seconds falls inside the one-second swing, so the enemy must still stand where it
        // stopped. X below -0.8 then shows that it has come out on the other side.
        h.Seconds(0.8f);
        Assert.True(Vector3.Distance(atDoor, h.Enemy.Position) < 0.05f);
        Assert.True(h.RunUntil(() => h.Enemy.Position.X < -0.8f, 4f));
        Assert.True(h.Time - opened >= Enemy.DOOR_SWING_TIME);
        Assert.Single(h.Sent, m => m.Id == MessageID.InteractiveObject.Activated);
    }

    [Fact]
    public void An_enemy_held_at_a_door_it_cannot_open_plans_again_instead_of_waiting_forever()
    {
        using var h = new HuntLevel();
        var door = h.Get<OpenableInteractiveObject>("Door");
        door.IsFinished = true;
        h.PlacePlayer(new Vector3(-2f, 0, 5.5f), 0f);
        Assert.True(h.RunUntil(() => h.Enemy.NavAgent!.IsOnNavLink, 20f));
        // States is built anew from the recorded messages on each read, so this count marks a
        // point in time and Skip leaves only the states entered later.
        int statesBefore = h.States.Count;
        // Two full stuck times and half a second to spare give room for two new plans.
        h.Seconds(2 * Enemy.STUCK_TIME + 0.5f);
        Assert.True(h.Enemy.ReplanCount >= 2, $"replanned {h.Enemy.ReplanCount} times");
        Assert.False(door.IsOpen);
        // after the second try it turns back toward its next waypoint
        Assert.Contains("Alerted", h.States.Skip(statesBefore));
    }

    [Fact]
    public void Teleporting_finishes_a_doorway_being_crossed_and_forgets_every_lead()
    {
        using var h = new HuntLevel();
        h.PlacePlayer(new Vector3(-2f, 0, 5.5f), 0f);
        Assert.True(h.RunUntil(() => h.Enemy.NavAgent!.IsOnNavLink, 20f));
        // Gives the enemy a lead while it is at the door, so there is something for the teleport
        // to clear.
        h.Get<NoiseMakingItem>("Bottle").ReportNoise();
        h.Enemy.TeleportTo(new Vector3(6f, 0, 2f));
        Assert.False(h.Enemy.NavAgent!.IsOnNavLink);
        Assert.False(h.Enemy.IsCrossingLink);
        Assert.Equal(AITargetType.None, h.Machine.AudioThreat.type);
        Assert.Equal(AIStateType.Idle, h.Machine.CurrentState);
        Assert.True(Vector3.Distance(new Vector3(6f, 0, 2f), h.Enemy.Position) < 0.1f);
        // no mesh within 1.5 m: it stays
        h.Enemy.TeleportTo(new Vector3(6f, 30, 2f));
        Assert.True(Vector3.Distance(new Vector3(6f, 0, 2f), h.Enemy.Position) < 0.1f);
    }

    /// <summary>
    /// The expected values fit 0.035 seconds per metre held between limits: 10 m gives 0.35, while
    /// 500 m would give 17.5 and is cut to 5. The lower limit is 0.05 for a lead that is seen, so
    /// 0.5 m gives 0.05 and not 0.0175, and 0.25 for one that is not, so 2 m gives 0.25 and not
    /// 0.07.
    /// </summary>
    [Theory]
    [InlineData(10f, true, 0.35f)]
    [InlineData(100f, true, 3.5f)]
    [InlineData(0.5f, true, 0.05f)]
    [InlineData(500f, true, 5f)]
    [InlineData(10f, false, 0.35f)]
    [InlineData(2f, false, 0.25f)]
    public void The_pursuit_plans_again_more_often_the_nearer_its_lead(float distance, bool visual, float interval)
    {
        // The interval depends only on its arguments here, so the wait for the round to start is
        // skipped.
        using var h = new HuntLevel(startRound: false);
        Assert.Equal(interval, h.State<Nox_AIZombieState_Pursuit>().RepathInterval(distance, visual), 4);
    }

    [Fact]
    public void A_chase_after_a_moving_player_plans_at_the_rate_of_its_distance_not_every_frame()
    {
        using var h = new HuntLevel();
        var pursuit = h.State<Nox_AIZombieState_Pursuit>();
        // The yaw turns the enemy straight at the player: the offset is (-6, -4.5) in X and Z,
        // atan2 of which is -126.87 degrees, at a distance of 7.5 m.
        h.PlaceEnemy(new Vector3(7.5f, 0, 2.5f), -126.87f);
        h.PlacePlayer(new Vector3(1.5f, 0, -2f), 0f);
        Assert.True(h.RunUntil(() => h.Machine.CurrentState == AIStateType.Pursuit, 5f));
        int before = pursuit.RepathCount;
        // about seven metres away: a plan every quarter second, some fifty frames in one second
        h.Seconds(1f);
        int plans = pursuit.RepathCount - before;
        // At 7.5 m the interval is about 0.26 seconds, or some four plans; the bounds leave slack
        // for the distance changing during the chase.
        Assert.InRange(plans, 2, 8);
    }

    [Fact]
    public void An_idle_enemy_that_hears_a_noise_turns_alerted_then_pursues_it()
    {
        using var h = new HuntLevel();
        Assert.Equal(AIStateType.Idle, h.Machine.CurrentState);
        h.Get<NoiseMakingItem>("Bottle").ReportNoise();
        // Frames are run one at a time because Alerted lasts a single frame here; two at once
        // would show only Pursuit.
        h.Frames(1);
        Assert.Equal(AIStateType.Alerted, h.Machine.CurrentState);
        h.Frames(1);
        Assert.Equal(AIStateType.Pursuit, h.Machine.CurrentState);
        Assert.Equal(AITargetType.Audio, h.Machine.targetType);
    }

    [Fact]
    public void A_corner_held_between_the_walks_turn_angle_and_the_alerted_hand_over_angle_never_flips_the_states_each_frame()
    {
        using var h = new HuntLevel();
        h.Machine.ForceState(AIStateType.Patrol);
        var agent = h.Enemy.NavAgent!;
        // The corner read below means something only once the path has been worked out.
        Assert.True(h.RunUntil(() => agent.HasPath && !agent.PathPending, 2f));
        int before = h.States.Count;
        // a body that cannot come round (wedged, or at the end of a partial path): its corner stays 85 degrees off,
        // past the walk's 80 and inside the alerted state's 90
        for (int i = 0; i < 50; i++)
        {
            var toCorner = agent.SteeringTarget - h.Enemy.Position;
            // Yaw 0 looks along +Z, so X comes first in atan2: a corner straight along +X gives 90
            // degrees. The rotation is set again before every frame, which undoes any turn the
            // enemy made in the last one.
            float heading = MathF.Atan2(toCorner.X, toCorner.Z) * 180f / MathF.PI;
            h.Enemy.Transform.Rotation = MathUtil.Euler(0f, heading + 85f, 0f);
            h.Frames(1);
        }
        var changes = h.States.Skip(before).ToList();
        // Flipping each frame would give about 50 changes over the loop, so a limit of two tells
        // it clearly from one settled change.
        Assert.True(changes.Count <= 2, string.Join(" ", changes.Take(12)));
        Assert.Equal(AIStateType.Alerted, h.Machine.CurrentState);
    }
}
