/*
 * Checks how the player walks, runs, jumps, falls, climbs ladders and wakes up, by pressing inputs
 * and running frames in the PlayerTest level. Most tests use a PlayerRoom, which has already run
 * past the round start, so the controls work at once; they place the player, hold keys for a time
 * and then read position, speed and health. The waking test loads the level through TestHost
 * itself, because it must watch the frames that PlayerRoom would skip.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Player;

public class FirstPersonControllerTests
{
    /// <summary>
    /// The halves show the rounding: 1 × 2.5 gives 2 and 1 × 3.5 gives 4, each going to the even
    /// neighbour.
    /// </summary>
    [Theory]
    [InlineData(10f, 6f, 60f)]
    [InlineData(1f, 2.5f, 2f)]
    [InlineData(1f, 3.5f, 4f)]
    public void Fall_damage_is_the_multiplier_times_the_height_rounded_halves_to_even(float multiplier, float height, float damage) =>
        Assert.Equal(damage, FirstPersonController.FallingDamageFor(multiplier, height));

    [Fact]
    public void Walking_off_the_six_metre_gallery_costs_six_metres_of_damage()
    {
        using var room = new PlayerRoom();
        // A yaw of 180 faces -Z, so holding W walks off the edge of the gallery.
        room.PlaceAt(new Vector3(1.5f, 6.1f, 4.6f), yaw: 180f);
        Assert.True(room.Body.IsGrounded);
        room.Key(Key.W, true);
        room.Seconds(0.4f);
        room.Key(Key.W, false);
        room.Seconds(1.5f);
        Assert.InRange(room.Player.Position.Y, 0f, 0.05f);
        // The damage is worked out from the room's own multiplier, so tuning that value does not
        // break the test.
        Assert.Equal(100f - 6f * room.Health.FallingDamageMultiplier, room.Health.Health);
    }

    [Fact]
    public void A_drop_of_less_than_five_metres_does_no_harm()
    {
        using var room = new PlayerRoom();
        // Without settling, the fall starts only with the frames run below, from just under five
        // metres.
        room.PlaceAt(new Vector3(0, 4.9f + room.Body.SkinWidth, -4.5f), settle: 0f);
        room.Seconds(2f);
        Assert.True(room.Body.IsGrounded);
        Assert.Equal(100f, room.Health.Health);
    }

    /// <summary>
    /// Speed over the ground only; leaving out Y keeps a jump or a fall from counting as running.
    /// </summary>
    static float HorizontalSpeed(CharacterBody body) => new Vector2(body.Velocity.X, body.Velocity.Z).Length();

    [Fact]
    public void Running_comes_back_after_a_jump()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(0, 0, -6.5f));
        room.Key(Key.LeftShift, true);
        // Shift is already held while the player backs away briefly, so the run has to begin when
        // W takes over from S.
        room.Key(Key.S, true);
        room.Seconds(0.1f);
        room.Key(Key.S, false);
        room.Key(Key.W, true);
        room.Seconds(0.4f);
        Assert.Equal(6.5f, HorizontalSpeed(room.Body), 1);

        room.Tap(Key.Space);
        room.Frames(5);
        Assert.False(room.Body.IsGrounded);
        // In the air the speed drops to the walking 4 although Shift is still down; after landing
        // 6.5 must return without a new key press.
        Assert.Equal(4f, HorizontalSpeed(room.Body), 1);
        room.Seconds(1f);
        Assert.True(room.Body.IsGrounded);
        Assert.True(room.Controller.CanRun);
        Assert.Equal(6.5f, HorizontalSpeed(room.Body), 1);
    }

    [Fact]
    public void W_climbs_the_ladder_onto_the_gallery()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(-2.2f, 0, 3.5f));
        room.Key(Key.W, true);
        room.Seconds(1f);
        Assert.True(room.Controller.IsOnLadder);
        // The key stays down, so the player climbs over the top and walks on; the Z check below
        // tells standing on the gallery from hanging at the ladder's end.
        room.Seconds(3f);
        Assert.False(room.Controller.IsOnLadder);
        Assert.InRange(room.Player.Position.Y, 5.99f, 6.1f);
        Assert.True(room.Player.Position.Z > 4.2f, $"still at z = {room.Player.Position.Z}");
        Assert.Equal(100f, room.Health.Health);
    }

    /// <summary>
    /// The three input routes that must all reach the ladder code: keyboard, virtual axis and
    /// gamepad axis.
    /// </summary>
    public enum Climb { Keys, OnScreenStick, GamepadStick }

    [Theory]
    [InlineData(Climb.Keys)]
    [InlineData(Climb.OnScreenStick)]
    [InlineData(Climb.GamepadStick)]
    public void Every_way_of_pushing_forward_climbs_the_ladder(Climb climb)
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(-2.2f, 0, 3.5f));
        // The on-screen stick is imitated by setting the virtual axis by name, with no touch
        // control in the scene.
        var input = room.Host.GetSystem<VirtualInput>();
        switch (climb)
        {
            case Climb.Keys: room.Key(Key.W, true); break;
            case Climb.OnScreenStick: input.SetVirtualAxis("VerticalMovement", 1f); break;
            case Climb.GamepadStick:
                room.Host.Input.SetGamepadConnected(0, true);
                room.Host.Input.SetGamepadAxis(0, GamepadAxis.LeftY, 1f);
                break;
        }
        room.Seconds(1f);
        Assert.True(room.Controller.IsOnLadder);
        Assert.True(room.Player.Position.Y > 1f, $"stuck at y = {room.Player.Position.Y}");
    }

    [Fact]
    public void A_fall_into_a_ladder_is_caught_and_looking_down_climbs_down_unhurt()
    {
        using var room = new PlayerRoom();
        // seven metres above the floor, two above the wall ladder's top, facing the wall
        room.PlaceAt(new Vector3(2.5f, 7f, -4f), settle: 0f, yaw: 90f);
        room.Seconds(1f);
        Assert.True(room.Controller.IsOnLadder);
        // Being on the ladder is not enough: a height above 4 shows that it stopped the fall near
        // its top.
        Assert.True(room.Player.Position.Y > 4f, $"slid down to y = {room.Player.Position.Y}");

        // With the view turned down, the same W key moves the player down the ladder.
        room.Player.GetComponent<LookControl>()!.Turn(0f, -45f);
        room.Key(Key.W, true);
        room.Seconds(2.5f);
        Assert.InRange(room.Player.Position.Y, 0f, 0.05f);
        // Neither the caught fall nor the climb down may count as falling damage.
        Assert.Equal(100f, room.Health.Health);
    }

    [Fact]
    public void Space_lets_go_of_the_ladder()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(-2.2f, 0, 3.5f));
        room.Key(Key.W, true);
        room.Seconds(1f);
        // W is released first, so that it cannot carry the player on up while Space lets go.
        room.Key(Key.W, false);
        float y = room.Player.Position.Y;
        Assert.True(y > 1f);
        room.Key(Key.Space, true);
        room.Frames(2);
        room.Key(Key.Space, false);
        room.Seconds(1.5f);
        Assert.InRange(room.Player.Position.Y, 0f, 0.05f);
    }

    [Fact]
    public void A_single_footstep_clip_plays_on_every_step()
    {
        using var room = new PlayerRoom();
        var clip = SoundBank.Load("Sounds/Footsteps/Metal1")!;
        // With a single clip there is no other to change to, so the same one has to be played
        // again without a reported problem.
        room.Controller.FootstepSounds = [clip];
        room.PlaceAt(new Vector3(0, 0, -6.5f));
        room.Key(Key.W, true);
        room.Seconds(2f);
        Assert.Same(clip, room.Player.SceneObject.FindChild("Feet")!.GetComponent<AudioSource>()!.Clip);
        Assert.Empty(room.Problems);
    }

    /// <summary>Over the frames given, the lowest the feet went and the most the view dipped or tilted from rest.</summary>
    static (float LowestFeet, float DeepestDip, float MostTilt) WatchWaking(TestHost t, global::Game.Gameplay.Player player, int frames)
    {
        float lowest = float.MaxValue, dip = 0f, tilt = 0f;
        for (int i = 0; i < frames; i++)
        {
            t.Frames(1);
            // Frames before the player is spawned and active are left out. If no frame counts, the
            // lowest height stays at float.MaxValue and the caller's range check fails.
            if (!player.IsSpawned || !player.SceneObject.ActiveInHierarchy)
                continue;
            var camera = player.Camera!.Transform;
            lowest = MathF.Min(lowest, player.Position.Y);
            // The camera rests at a local height of 0, so a dip is a negative Y; upward movement
            // never raises the maximum.
            dip = MathF.Max(dip, -camera.LocalPosition.Y);
            // Angles above 180 are turned into negative ones before the size is taken: 350 becomes
            // -10 and counts as a tilt of 10.
            tilt = MathF.Max(tilt, MathF.Abs(camera.LocalEulerAngles.X is var x && x > 180f ? x - 360f : x));
        }
        return (lowest, dip, tilt);
    }

    [Fact]
    public void Waking_up_and_respawning_stand_the_body_on_the_floor_without_sinking_a_landing_dip_or_tilt()
    {
        using var t = TestHost.OnGameContent();
        t.Host.Scenes.LoadSceneNow("PlayerTest");
        var player = World.FindObjectOfType<global::Game.Gameplay.Player>()!;
        var woke = WatchWaking(t, player, 60);
        Assert.True(player.IsSpawned);
        Assert.InRange(woke.LowestFeet, -1e-3f, 0.05f);
        Assert.True(woke.DeepestDip < 1e-3f, $"the view dipped {woke.DeepestDip} m");
        Assert.True(woke.MostTilt < 0.1f, $"the view tilted {woke.MostTilt} degrees");

        // die on the gallery, six metres up, and wake at the floor's spawn point
        player.Transform.Position = new Vector3(1.5f, 6.1f, 5.5f);
        t.Seconds(0.5f);
        player.TakeDamage(100f);
        // Stops just short of the eight seconds after which the death is announced, so the watch
        // below takes in the respawn from its first frame.
        t.Seconds(7.9f);
        var respawned = WatchWaking(t, player, 60);
        // The second attempt proves that a respawn took place within the watched frames.
        Assert.Equal(2, World.FindObjectOfType<GameplayDirector>()!.Attempt);
        Assert.InRange(respawned.LowestFeet, -1e-3f, 0.05f);
        Assert.True(respawned.DeepestDip < 1e-3f, $"the view dipped {respawned.DeepestDip} m");
        Assert.True(respawned.MostTilt < 0.1f, $"the view tilted {respawned.MostTilt} degrees");
    }

    [Fact]
    public void Blocked_movement_neither_walks_nor_falls()
    {
        using var room = new PlayerRoom();
        // Blocked before the player is placed in mid-air, so not one frame of falling can change
        // the exact position compared below.
        room.Controller.IsMovementBlocked = true;
        room.PlaceAt(new Vector3(0, 2f, -4.5f), settle: 0f);
        room.Key(Key.W, true);
        room.Seconds(1f);
        Assert.Equal(new Vector3(0, 2f, -4.5f), room.Player.Position);
    }
}
