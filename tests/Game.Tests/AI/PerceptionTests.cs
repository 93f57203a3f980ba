/*
 * Checks what the enemy's sensor reports by placing enemy and player at measured bearings and
 * distances in a HuntLevel and reading the machine's threat records. Held builds the level and
 * stops the director's game. PlayerAt then places the player relative to the enemy's present
 * facing, so the enemy has to be placed first. Both run frames before they return, because a
 * threat is only worth reading once the sensor has reported the new positions. The later tests use
 * the same setup for seizing, melee range, taunt readiness and the memory cost of the casts.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Game.Tests.AI;

/// <summary>
/// What the enemy sees, in the Hunt's study with the game held (the states do not run, the sensor still does):
/// the zombie stands in the middle of the study looking east, the player somewhere around it.
/// </summary>
[Collection(AllocationCollection.Name)]
public class PerceptionTests
{
    // the enemy stands in the study's south-west corner looking east, or in its north-east corner looking back
    // west along the diagonal when the player must be behind it
    static readonly Vector3 EnemyAt = new(1.2f, 0, 0);
    static readonly Vector3 CornerAt = new(1.2f, 0, -2.2f);
    /// <summary>
    /// This yaw faces (-0.8, 0, -0.6), so a point d metres behind the enemy is CornerAt + (0.8d, 0,
    /// 0.6d): 3.6 m lands at about (4.1, 0, 0).
    /// </summary>
    const float CornerYaw = -126.87f;

    static HuntLevel Held(bool corner = false)
    {
        var h = new HuntLevel();
        h.Director.IsGameRunning = false;
        h.PlaceEnemy(corner ? CornerAt : EnemyAt, corner ? CornerYaw : 90f);
        h.Frames(2);
        return h;
    }

    /// <summary>Puts the player at a bearing (degrees off the enemy's facing, positive to its right) and distance, then lets the sensor report.</summary>
    static void PlayerAt(HuntLevel h, float bearing, float distance)
    {
        var enemy = h.Enemy.Transform;
        // Yaw is measured from +Z toward +X. An enemy facing 90 with a bearing of 23 gives 113
        // degrees, so 3.5 m away is an offset of about (3.2, 0, -1.4).
        float yaw = (MathUtil.ToEuler(enemy.Rotation).Y + bearing) * MathF.PI / 180f;
        h.PlacePlayer(enemy.Position + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * distance, 0f);
        h.Frames(2);
    }

    /// <summary>
    /// The rows outside the cone stand at 4.3 m because a player at 3.6 m is noticed even behind
    /// the enemy; nearer, the cone alone would not decide.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.5f, true)]
    [InlineData(23f, 3.5f, true)]
    [InlineData(-23f, 3.5f, true)]
    [InlineData(28f, 4.3f, false)]
    [InlineData(-28f, 4.3f, false)]
    public void The_player_is_seen_inside_the_sight_cone_only(float bearing, float distance, bool seen)
    {
        using var h = Held();
        PlayerAt(h, bearing, distance);
        Assert.Equal(seen, h.Machine.VisualThreat.type == AITargetType.Visual_Player);
        if (seen)
            Assert.Equal(AITargetType.None, h.Machine.AudioThreat.type);
    }

    [Theory]
    [InlineData(3.6f, true)]
    [InlineData(4.4f, false)]
    public void A_player_behind_the_enemy_is_noticed_only_within_the_auto_detect_range(float distance, bool noticed)
    {
        using var h = Held(corner: true);
        PlayerAt(h, 180f, distance);
        Assert.Equal(noticed, h.Machine.VisualThreat.type == AITargetType.Visual_Player);
    }

    [Fact]
    public void A_wall_or_a_closed_door_hides_the_player_and_a_hidden_player_is_never_seen()
    {
        using var h = Held();
        // the parlour lies behind the closed door, west of the enemy now looking west
        h.PlaceEnemy(new Vector3(2.5f, 0, 0), -90f);
        // The player is straight ahead, 4.5 m off, so its bearing cannot be the reason it goes
        // unseen.
        h.PlacePlayer(new Vector3(-2f, 0, 0), 90f);
        h.Frames(2);
        Assert.Equal(AITargetType.None, h.Machine.VisualThreat.type);

        h.PlaceEnemy(EnemyAt, 90f);
        h.Frames(1);
        PlayerAt(h, 0f, 3f);
        // Proves the spot is visible first, so that the loss of the threat below can only come
        // from IsHidden.
        Assert.Equal(AITargetType.Visual_Player, h.Machine.VisualThreat.type);
        h.Player.IsHidden = true;
        h.Frames(2);
        Assert.Equal(AITargetType.None, h.Machine.VisualThreat.type);
    }

    [Fact]
    public void The_nearer_of_two_sightings_in_a_step_is_kept()
    {
        using var h = Held();
        PlayerAt(h, 0f, 3f);
        var sight = h.State<Nox_AIZombieState_Idle>();
        var body = h.Player.Collider!;
        var far = h.Get<Collider>("Bottle");
        Assert.Equal(AITargetType.Visual_Player, h.Machine.VisualThreat.type);
        float first = h.Machine.VisualThreat.distance;
        Assert.False(sight.IsInLineOfSight(h.Player, far));
        Assert.Equal(first, h.Machine.VisualThreat.distance);
        // With 50 m stored, the player's body about 3 m away becomes the nearer sighting and
        // replaces the record. No frame runs in between, so the sensor cannot rewrite the distance
        // first.
        h.Machine.VisualThreat.distance = 50f;
        Assert.True(sight.IsInLineOfSight(h.Player, body));
        Assert.Same(body, h.Machine.VisualThreat.collider);
    }

    [Fact]
    public void A_player_seen_within_the_paralyse_range_on_a_straight_path_is_seized()
    {
        using var h = Held();
        Assert.Equal(2f, h.Player.Settings.ParalyseRange);
        // 2.6 m and 1.8 m lie on either side of the 2 m range asserted above; a changed setting
        // fails there first.
        PlayerAt(h, 0f, 2.6f);
        Assert.False(h.Player.IsParalyzed);
        PlayerAt(h, 0f, 1.8f);
        Assert.True(h.Player.IsParalyzed);
    }

    [Fact]
    public void Melee_range_needs_a_target_once_set_and_a_living_player()
    {
        using var h = Held();
        PlayerAt(h, 0f, 1.2f);
        h.Machine.ClearAllTargets();
        Assert.True(h.Machine.GetIsInMeleeRange());
        PlayerAt(h, 0f, 1.7f);
        Assert.False(h.Machine.GetIsInMeleeRange());
        // At 0.1 m distance cannot be what refuses melee, which leaves the player's death as the
        // cause.
        PlayerAt(h, 0f, 0.1f);
        h.Player.TakeDamage(h.Player.Health);
        Assert.False(h.Player.IsAlive);
        Assert.False(h.Machine.GetIsInMeleeRange());
    }

    [Fact]
    public void A_taunt_needs_the_player_twice_the_melee_range_away_and_then_waits_its_reuse_time()
    {
        using var h = Held();
        PlayerAt(h, 0f, 2.9f);
        Assert.False(h.Machine.GetIsTauntReady());
        PlayerAt(h, 0f, 3.1f);
        Assert.True(h.Machine.GetIsTauntReady());
        // Asking is not a plain query: a true answer starts the reuse wait, so the same question
        // at once gets false until ClearState resets it.
        Assert.False(h.Machine.GetIsTauntReady());
        h.Machine.ClearState();
        Assert.True(h.Machine.GetIsTauntReady());
    }

    [Fact]
    public void The_sight_and_close_range_casts_allocate_nothing()
    {
        using var h = Held(corner: true);
        PlayerAt(h, 180f, 3f);
        var state = h.State<Nox_AIZombieState_Idle>();
        int mask = h.Host.Layers.GetMask("Player", "Default", "Interact");
        for (int i = 0; i < 50; i++)
        {
            state.IsPlayerInLineOfSight();
            h.Machine.CheckIsPlayerInAutoDetectRange(mask);
            state.IsInLineOfSight(h.Player, h.Player.Collider!);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Emptying the record makes each round store its sighting afresh instead of losing to
            // the one kept from the round before.
            h.Machine.VisualThreat.Clear();
            state.IsPlayerInLineOfSight();
            h.Machine.CheckIsPlayerInAutoDetectRange(mask);
            state.IsInLineOfSight(h.Player, h.Player.Collider!);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
