/*
 * Checks the Player's own actions: crouching and standing, camera shake, the view of the hands,
 * being seized by the enemy, and holding items. Each test starts a PlayerRoom, which is past the
 * round start when its constructor returns, then acts through keys or direct calls and runs frames
 * for the effect to show. Results are read from the player, its body and camera, the
 * InputController and the list of recorded messages. Crouch is a toggle, so the meaning of a call
 * depends on the calls before it.
 */
using System.Numerics;
using System.Reflection;
using DuskHouse.Engine;
using DuskHouse.Engine.UI;
using Game;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Player;

public class PlayerTests
{
    /// <summary>
    /// Leaves out the vertical part, so only movement over the floor is compared with the crouch
    /// and walk speeds.
    /// </summary>
    static float HorizontalSpeed(CharacterBody body) => new Vector2(body.Velocity.X, body.Velocity.Z).Length();

    [Fact]
    public void C_crouches_to_the_crouch_speed_and_again_stands_to_the_walk_speed()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(0, 0, -6.5f));
        room.Tap(Key.C);
        Assert.True(room.Player.IsCrouching);
        Assert.Equal(0.9f, room.Body.Height);
        Assert.Equal((MessageID.Player.Crouch, (object?)true), (room.Sent[^1].Id, room.Sent[^1].Param));

        room.Key(Key.W, true);
        room.Seconds(0.5f);
        Assert.Equal(2f, HorizontalSpeed(room.Body), 1);
        // nothing overhead: the next test, at most 0.25 s after crouching, lets the player stand
        room.Tap(Key.C);
        Assert.False(room.Player.IsCrouching);
        Assert.Equal((MessageID.Player.Crouch, (object?)false), (room.Sent[^1].Id, room.Sent[^1].Param));
        // Gives the player time to speed up from the crouched 2 to the walking 4, as W is still
        // held.
        room.Seconds(0.3f);
        Assert.Equal(4f, HorizontalSpeed(room.Body), 1);
        Assert.Equal(1.8f, room.Body.Height);
    }

    [Fact]
    public void Standing_up_under_the_low_beam_is_refused_until_forced()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(1.8f, 0, -2f));
        // Crouches in the open at z = -2, since the next placement is under the beam, where a
        // standing player would not fit.
        room.Player.Crouch(false);
        room.PlaceAt(new Vector3(1.8f, 0, -1f), settle: 0.3f);
        int crouchMessages = room.Count(MessageID.Player.Crouch);

        // This would stand the player up, but the beam is in the way: the state stays crouched and
        // no message is sent.
        room.Player.Crouch(false);
        Assert.False(room.Player.CanStand);
        Assert.True(room.Player.IsCrouching);
        Assert.Equal(crouchMessages, room.Count(MessageID.Player.Crouch));

        // Forcing skips the test for room overhead, and the change is announced like any other.
        room.Player.Crouch(force: true);
        Assert.False(room.Player.IsCrouching);
        Assert.Equal(crouchMessages + 1, room.Count(MessageID.Player.Crouch));
    }

    [Fact]
    public void The_crouched_view_bobbing_under_the_low_beam_stays_inside_the_crouched_capsule()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(1.8f, 0, -2.6f));
        room.Tap(Key.C);
        room.Seconds(0.5f); // the view settles at its crouched height
        var camera = room.Player.Camera!;
        float highest = float.MinValue;
        room.Key(Key.W, true);
        for (int i = 0; i < 60; i++)
        {
            room.Frames(1);
            // Measured from the feet, so the figure can be compared with the height of the
            // capsule.
            highest = MathF.Max(highest, camera.Transform.Position.Y - room.Player.Position.Y);
        }
        // Without this check a player stuck in front of the beam would pass the test without
        // having been under it.
        Assert.True(room.Player.Position.Z > -1f, $"did not walk under the beam: z = {room.Player.Position.Z}");
        // the near plane reaches in front of the eye: it must stay clear of anything the capsule fits under
        Assert.True(highest + camera.NearClip < room.Body.Height, $"the view rose to {highest} m in a {room.Body.Height} m capsule");
    }

    [Fact]
    public void A_camera_shake_jerks_the_view_after_its_delay_for_its_duration_and_then_lets_it_rest()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(0, 0, -4.5f));
        var camera = room.Player.Camera!.Transform;
        // Finds the largest turn of the camera against its parent over a time, counting 0.02 s per
        // frame. The angles of Forward and Up are added, so a roll around the line of sight counts
        // too, while a turn of the parent does not.
        float MostTurn(float seconds)
        {
            float most = 0f;
            for (float t = 0; t < seconds; t += 0.02f)
            {
                room.Frames(1);
                most = MathF.Max(most, MathUtil.Angle(camera.Forward, camera.Parent!.Forward) + MathUtil.Angle(camera.Up, camera.Parent.Up));
            }
            return most;
        }

        room.Seconds(1f); // at rest after the move
        // The shake should last from 0.5 to 1.5 s. The windows below cover 0 to 0.45, then 0.45 to
        // 1.45, and after a pause 1.65 to 2.15.
        room.Player.StartCameraShake(duration: 1f, delay: 0.5f);
        Assert.True(MostTurn(0.45f) < 0.05f, $"shook before its delay");
        Assert.True(MostTurn(1f) > 0.5f, "the view never shook");
        room.Seconds(0.2f);
        Assert.True(MostTurn(0.5f) < 0.05f, "still shaking after the duration");
    }

    [Fact]
    public void The_first_person_hands_are_in_the_lower_half_of_the_view()
    {
        using var room = new PlayerRoom();
        var camera = room.Player.Camera!;
        // Half the field of view as a slope: a point whose Y / Z equals -tan lies on the lower
        // edge of the picture.
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var arms = room.Player.FPVModel!.GetComponent<HumanoidRig>()!;
        foreach (var bone in new[] { HumanBone.LeftHand, HumanBone.RightHand })
        {
            // the wrist may sit below the edge; the fingers must show
            var p = camera.Transform.InverseTransformPoint(arms.GetBone(bone)!.FindDeep("Finger2Tip")!.Position);
            Assert.True(p.Z > 0.2f, $"{bone} is {p.Z} m in front of the eye");
            // The fingertips must lie between 20 and 95 percent of the way from the centre down to
            // the lower edge.
            Assert.InRange(p.Y / p.Z, -tan * 0.95f, -tan * 0.2f);
            // On a 16:9 screen the side edge is at tan × 16 / 9; the hands must stay within 80
            // percent of that and away from the middle.
            Assert.InRange(MathF.Abs(p.X / p.Z), tan * 0.1f, tan * 16f / 9f * 0.8f);
        }
    }

    [Fact]
    public void Crouching_again_and_again_leaves_the_sticks_speed_as_it_was()
    {
        using var room = new PlayerRoom();
        var input = room.Director.InputController!;
        var stickObject = new SceneObject("Stick");
        stickObject.AddComponent<RectTransform>();
        var stick = stickObject.AddComponent<TouchJoystick>();
        stick.MovementSpeed = 1.5f;
        // The stick goes straight into a private field, found by name, so renaming that field
        // breaks this test at run time.
        typeof(InputController).GetField("m_MovementControl", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(input, stick);

        for (int i = 0; i < 3; i++)
        {
            room.Player.Crouch(false);
            // Crouching halves the speed, 1.5 to 0.75, and standing restores it. Repeating shows
            // that the halving does not build up, as a second round would then give 0.375.
            Assert.Equal(0.75f, input.MovementSpeed, 3);
            room.Seconds(0.3f);
            room.Player.Crouch(false);
            Assert.Equal(1.5f, input.MovementSpeed, 3);
        }
    }

    [Fact]
    public void A_seized_player_turns_to_the_enemy_and_dies_two_seconds_later()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(0, 0, -4.5f));
        var enemyObject = new SceneObject("Enemy");
        enemyObject.Transform.Position = new Vector3(2.5f, 0, -4.5f);
        var enemy = enemyObject.AddComponent<Enemy>();

        room.Player.Paralyze(enemy);
        // A second call while already seized must have no effect, so only one message is counted.
        room.Player.Paralyze(enemy);
        Assert.Equal(1, room.Count(MessageID.Player.Paralyzed));
        Assert.False(room.Director.InputController!.IsMovementControlEnabled);
        Assert.False(room.Director.InputController!.IsLookControlEnabled);

        room.Seconds(1f);
        // the turn stops once within 10 degrees of the enemy, due east
        Assert.InRange(MathUtil.WrapAngle(room.Player.Transform.EulerAngles.Y), 80f, 100f);
        // 1.9 seconds after being seized the player still lives; the next wait goes well past the
        // two seconds.
        room.Seconds(0.9f);
        Assert.True(room.Player.IsAlive);
        room.Seconds(1.2f);
        Assert.False(room.Player.IsAlive);
        Assert.False(room.Player.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// An item that counts how often it is taken and dropped. The storable argument only picks the
    /// name of its scene object; it does not make the item storable.
    /// </summary>
    sealed class Item(bool storable) : IPlayerItem
    {
        public int Taken, Dropped;
        public string ItemID => "";
        public bool UseSpawnSystem => false;
        public Transform Transform { get; } = new SceneObject(storable ? "Key" : "Bottle").Transform;
        public void Spawn(ItemSpawnPoint spawnPoint) { }
        public void Take(global::Game.Gameplay.Player player) => Taken++;
        public void Drop(global::Game.Gameplay.Player player) => Dropped++;
    }

    /// <summary>
    /// IStorableItem is what sets this item apart for the player; the rest is passed on to an inner
    /// Item.
    /// </summary>
    sealed class StorableItem() : IPlayerItem, IStorableItem
    {
        readonly Item inner = new(true);
        public string ItemID => "";
        public bool UseSpawnSystem => false;
        public Transform Transform => inner.Transform;
        public void Spawn(ItemSpawnPoint spawnPoint) { }
        public void Take(global::Game.Gameplay.Player player) => inner.Take(player);
        public void Drop(global::Game.Gameplay.Player player) => inner.Drop(player);
    }

    [Fact]
    public void A_storable_item_is_never_held_and_damage_drops_the_held_one()
    {
        using var room = new PlayerRoom();
        var bottle = new Item(storable: false);
        room.Player.TakeItem(bottle);
        // The storable item is taken while the bottle is in hand and must neither replace it nor
        // make it drop.
        room.Player.TakeItem(new StorableItem());
        Assert.Same(bottle, room.Player.HoldingItem);

        room.Player.TakeDamage(10f);
        Assert.Null(room.Player.HoldingItem);
        // The item itself is told of the drop, and just once, besides being cleared from the
        // player's hand.
        Assert.Equal(1, bottle.Dropped);
        Assert.Equal(90f, room.Health.Health);
    }
}
