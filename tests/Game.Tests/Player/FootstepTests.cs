/*
 * Checks the rhythm, the ground and the loudness of the player's footsteps. The tests walk or
 * crouch the player in a PlayerRoom, listen to the Stepped event, and read CurrentGround and the
 * audio sources. Steps, pain and voice have a source each, so a change for one must not reach the
 * others.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Game.Tests.Player;

public class FootstepTests
{
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 4)]
    [InlineData(true, true, 2)]
    public void Steps_sound_every_half_second_standing_and_every_second_crouched_only_while_walking(bool walk, bool crouch, int steps)
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(0, 0, -6.5f));
        if (crouch)
            room.Player.Crouch(false);
        room.Key(Key.W, walk);
        // Lets the walk get going before the listener is added, so the count covers two seconds of
        // steady steps.
        room.Seconds(0.25f);
        var heard = new List<AudioClip>();
        room.Footsteps.Stepped += heard.Add;
        room.Seconds(2f);
        // One step more or less is allowed, since the two seconds may begin anywhere between two
        // steps: 4 expected steps accept 3 to 5.
        Assert.InRange(heard.Count, Math.Max(0, steps - 1), steps + 1);
        Assert.All(heard, c => Assert.StartsWith("Sounds/Footsteps/Wood", c.Name));
        Assert.Equal("Wood", room.Footsteps.CurrentGround?.name);
    }

    [Fact]
    public void The_ground_changes_with_the_tag_of_the_floor_under_the_feet()
    {
        using var room = new PlayerRoom();
        // This point is on the gallery, whose floor has a different tag from the room's wooden
        // one.
        room.PlaceAt(new Vector3(1.5f, 6.1f, 5.5f), settle: 1f);
        Assert.Equal("Concrete", room.Footsteps.CurrentGround?.name);
    }

    [Fact]
    public void Crouched_steps_are_quiet_on_their_own_source_and_leave_pain_and_voice_as_loud_as_set()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(0, 0, -6.5f));
        var voice = room.Player.GetComponent<AudioSource>()!;
        var pain = room.Health.Hurts_audioSource!;
        var feet = room.Player.SceneObject.FindChild("Feet")!.GetComponent<AudioSource>()!;
        float voiceVolume = voice.Volume;
        Assert.NotSame(feet, pain);
        Assert.NotSame(feet, voice);
        Assert.NotSame(pain, voice);

        room.Player.Crouch(false);
        room.Key(Key.W, true);
        room.Seconds(0.5f);
        // The hurt comes in the middle of the crouched walk, when a shared source would have been
        // turned down to 0.05.
        room.Player.TakeDamage(10f);
        room.Seconds(0.5f);
        Assert.Equal(room.Health.Hurts_volume, pain.Volume);
        Assert.Equal(voiceVolume, voice.Volume);
        Assert.Equal(0.05f, feet.Volume);

        // Crouch toggles, so this second call stands the player up again and the steps return to
        // 0.8.
        room.Player.Crouch(false);
        room.Seconds(0.5f);
        Assert.Equal(0.8f, feet.Volume);
        Assert.Equal(room.Health.Hurts_volume, pain.Volume);
    }
}
