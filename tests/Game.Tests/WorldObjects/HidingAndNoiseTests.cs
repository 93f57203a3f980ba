/*
 * Checks hiding places and the items that make noise when touched, each in a small level described
 * in YAML. The hiding tests follow the player into a wardrobe and out again, watching the camera's
 * parent, the messages sent and a scare tied to the place. The noise tests call the touch handlers
 * directly, then step time and count Noise.Appeared messages, because the moment of the sound is
 * what matters. Several checks come in pairs just before and just after a time limit.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.WorldObjects;

public class HidingAndNoiseTests
{
    /// <summary>
    /// The trigger box is 1.4 m deep around z = 3, so it spans 2.3 to 3.7: a player at z = 2.9 is
    /// inside and one at the origin outside. SCARE is a placeholder that Level fills in.
    /// </summary>
    const string Wardrobe = """
        - name: Wardrobe
          layer: Hiding Place
          position: [0, 0, 3]
          components:
            BoxCollider: { size: [1.4, 2, 1.4], center: [0, 1, 0], isTrigger: true }
            HidingPlace: { cameraHolder: Wardrobe/Eye, scaryObject: SCARE }
          children:
            - { name: Eye, position: [0, 1.5, 0.2], rotation: [0, 180, 0] }
            - { name: Search Left, position: [-0.8, 0, -0.9], components: { AIWaypoint: {} } }
            - { name: Search Right, position: [0.8, 0, -0.9], components: { AIWaypoint: {} } }
            - { name: Scare, components: { TestScare: {} } }
        """;

    /// <summary>
    /// Puts in either the path of the Scare child or a YAML null, which leaves the place without a
    /// scare.
    /// </summary>
    static WorldLevel Level(bool scare) => new(Wardrobe.Replace("SCARE", scare ? "Wardrobe/Scare" : "null"));

    [Fact]
    public void Walking_into_the_volume_offers_the_place_and_walking_out_takes_it_back()
    {
        using var w = Level(scare: false);
        var place = w.Get<HidingPlace>("Wardrobe");
        Assert.Equal(2, place.AIWaypoints.Length);
        w.PlaceAt(new Vector3(0, 0, 2.9f));
        // Entering and leaving are noticed by the physics, so frames have to run after the player
        // is moved.
        w.Frames(3);
        Assert.Same(w.Player, place.Player);
        Assert.Equal(1, w.Count(MessageID.HidingPlace.AreaEnter, place));
        w.PlaceAt(Vector3.Zero);
        w.Frames(3);
        Assert.Null(place.Player);
        Assert.Equal(1, w.Count(MessageID.HidingPlace.AreaLeave, place));
    }

    [Fact]
    public void Hiding_moves_the_view_into_the_holder_where_looking_turns_it_and_leaving_undoes_the_turn()
    {
        using var w = Level(scare: false);
        var place = w.Get<HidingPlace>("Wardrobe");
        var eye = place.CameraHolder!;
        var camera = w.Player.Camera!;
        var look = w.Player.GetComponent<LookControl>()!;
        // Both rotations are recorded before hiding, to be compared during and after it.
        var heading = w.Player.Transform.Rotation;
        var eyeRotation = eye.LocalRotation;

        w.Player.UseHidingPlace(place);
        Assert.True(w.Player.IsHidden);
        Assert.Same(eye, camera.Transform.Parent);
        Assert.True(Vector3.Distance(eye.Position, camera.Transform.Position) < 1e-4f);
        Assert.Equal(1, w.Count(MessageID.HidingPlace.Enter, place));
        look.Turn(30f, 0f);
        // While hidden, looking turns the holder and leaves the body's heading alone. The bound of
        // 29 degrees leaves some tolerance on the 30 degree turn.
        Assert.Equal(heading, w.Player.Transform.Rotation);
        Assert.True(MathUtil.Angle(eyeRotation, eye.LocalRotation) > 29f);
        w.Player.DropItem(); // nothing held: ignored

        w.Player.LeaveHidingPlace(place);
        Assert.False(w.Player.IsHidden);
        Assert.Null(w.Player.HidingPlace);
        Assert.Equal("Camera Holder", camera.Transform.Parent!.SceneObject.Name);
        // The holder must return to its first rotation, or the next visit would begin with the
        // view already turned.
        Assert.True(MathUtil.Angle(eyeRotation, eye.LocalRotation) < 0.01f);
        Assert.Equal(1, w.Count(MessageID.HidingPlace.Leave, place));
        look.Turn(30f, 0f);
        Assert.True(MathUtil.Angle(heading, w.Player.Transform.Rotation) > 29f); // the body turns again
    }

    /// <summary>
    /// The scare fires within UseHidingPlace itself, with no frame in between. Until it has played
    /// out, CanLeave stays false.
    /// </summary>
    [Fact]
    public void A_tied_scare_fires_on_hiding_when_ready_and_keeps_the_player_in_while_it_plays()
    {
        using var w = Level(scare: true);
        var place = w.Get<HidingPlace>("Wardrobe");
        var scare = w.Get<TestScare>("Scare");
        w.Player.UseHidingPlace(place);
        Assert.Equal(1, scare.Fired);
        Assert.False(place.CanLeave);
        w.Seconds(1.1f);
        Assert.True(place.CanLeave);

        w.Player.LeaveHidingPlace(place);
        w.Player.UseHidingPlace(place);
        Assert.Equal(2, scare.Fired);
        w.Player.LeaveHidingPlace(place);
        scare.Left = 5f; // still playing from before: not ready
        w.Player.UseHidingPlace(place);
        Assert.Equal(2, scare.Fired);
    }

    /// <summary>
    /// Respawning has to end the hiding by itself, since LeaveHidingPlace is not called here.
    /// Otherwise the camera would stay parented inside the wardrobe.
    /// </summary>
    [Fact]
    public void A_player_respawned_while_hidden_wakes_outside_the_hiding_place()
    {
        using var w = Level(scare: false);
        var place = w.Get<HidingPlace>("Wardrobe");
        w.Player.UseHidingPlace(place);
        w.Director.SpawnManager!.RespawnPlayer();
        Assert.False(w.Player.IsHidden);
        Assert.Equal("Camera Holder", w.Player.Camera!.Transform.Parent!.SceneObject.Name);
    }

    /// <summary>
    /// The pot's Bottom point lies 0.1 below its centre, at a height of 1.9 m. The lamp has no
    /// ground test point, and so covers an item without a landing check of its own.
    /// </summary>
    const string Bottles = """
        - name: Bottle
          position: [0, 0.15, 1.2]
          components:
            PhysicsBody: { mass: 0.4 }
            CapsuleCollider: { radius: 0.04, height: 0.3 }
            SphereCollider: { radius: 0.3, isTrigger: true }
            NoiseMakingItem: { sound: Sounds/Items/Bottle }
        - name: Pot
          position: [3, 2, 0]
          components:
            PhysicsBody: { isKinematic: true }
            BoxCollider: { size: 0.2 }
            SphereCollider: { radius: 0.4, isTrigger: true }
            HangingNoiseMakingItem: { sound: Sounds/Items/Bottle, groundHitTest: Pot/Bottom }
          children: [ { name: Bottom, position: [0, -0.1, 0] } ]
        - name: Lamp Over Pit
          position: [-3, 2, 0]
          components:
            PhysicsBody: { isKinematic: true }
            BoxCollider: { size: 0.2 }
            HangingNoiseMakingItem: { sound: Sounds/Items/Bottle }
        """;

    [Fact]
    public void A_bottle_walked_into_twice_in_two_seconds_clatters_once_but_is_kicked_both_times()
    {
        using var w = new WorldLevel(Bottles);
        var bottle = w.Get<NoiseMakingItem>("Bottle");
        var player = w.Player.Collider!;
        // Called directly, so the test decides the exact moment of each touch.
        bottle.OnTriggerEnter(player);
        w.Seconds(0.5f);
        var first = bottle.Transform.Position;
        Assert.True(first.Z > 1.3f); // kicked along the player's facing
        bottle.OnTriggerEnter(player);
        w.Seconds(0.5f);
        // Either remaining speed or a changed position proves the second kick, as the bottle may
        // already have come to rest.
        Assert.True(bottle.Body!.Velocity.Length() > 0.01f || Vector3.Distance(first, bottle.Transform.Position) > 0.05f);
        Assert.Equal(1, w.Count(MessageID.Noise.Appeared, bottle));
        // The third touch comes 0.5 + 0.5 + 1.1 = 2.1 seconds after the first, just past the two
        // seconds of silence, so it sounds again.
        w.Seconds(1.1f);
        bottle.OnTriggerEnter(player);
        Assert.Equal(2, w.Count(MessageID.Noise.Appeared, bottle));
    }

    /// <summary>
    /// The round is not started here, so the touch still moves the bottle but sends no noise
    /// message.
    /// </summary>
    [Fact]
    public void Before_play_has_begun_a_bottle_is_kicked_silently()
    {
        using var w = new WorldLevel(Bottles, startRound: false);
        w.Frames(2);
        var bottle = w.Get<NoiseMakingItem>("Bottle");
        bottle.OnTriggerEnter(w.Player.Collider!);
        w.Seconds(0.5f);
        Assert.True(bottle.Transform.Position.Z > 1.3f);
        Assert.Equal(0, w.Count(MessageID.Noise.Appeared));
    }

    [Fact]
    public void A_brushed_pot_sounds_when_it_lands_and_one_over_a_pit_two_seconds_after_the_knock()
    {
        // Moves the lamp far to the side, so that it has nothing to land on and its sound can only
        // come from the time limit.
        using var w = new WorldLevel(Bottles.Replace("position: [-3, 2, 0]", "position: [-30, 2, 0]"));
        var pot = w.Get<HangingNoiseMakingItem>("Pot");
        var lamp = w.Get<HangingNoiseMakingItem>("Lamp Over Pit");
        pot.ForceActivation(w.Player.Collider!);
        lamp.ForceActivation(w.Player.Collider!);
        Assert.True(pot.IsFinished);
        w.Seconds(0.5f);
        Assert.Equal(0, w.Count(MessageID.Noise.Appeared));
        w.Seconds(0.4f);
        Assert.Equal(1, w.Count(MessageID.Noise.Appeared, pot)); // about 0.6 s to fall 1.9 m
        w.Seconds(1.0f);
        // 1.9 seconds have passed since the knock, and the next step makes it 2.1, so the two
        // checks enclose the two-second limit.
        Assert.Equal(0, w.Count(MessageID.Noise.Appeared, lamp));
        w.Seconds(0.2f);
        Assert.Equal(1, w.Count(MessageID.Noise.Appeared, lamp));
        pot.OnTriggerEnter(w.Player.Collider!);
        Assert.Equal(1, w.Count(MessageID.Noise.Appeared, pot)); // fallen: further touches do nothing

        // Reset has to undo the whole fall: the finished flag, the position and the kinematic
        // state. The frames stepped afterwards would let the pot drop again if it were not
        // kinematic.
        foreach (var o in w.Director.GameplayObjects)
            o.Reset();
        w.Frames(5);
        Assert.False(pot.IsFinished);
        Assert.True(Vector3.Distance(new Vector3(3, 2, 0), pot.Transform.Position) < 1e-3f);
        Assert.True(pot.Body!.IsKinematic);
    }
}
