/*
 * Checks that PlayerAnimationComponent turns held movement keys into the walking flags of the
 * first-person arms, and that it leaves those flags alone while stopped.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.Player;

public class PlayerAnimationTests
{
    [Fact]
    public void A_sideways_key_walks_the_arms_right_only_and_a_stopped_component_keeps_the_last_flags()
    {
        using var room = new PlayerRoom();
        var animation = room.Player.GetComponent<PlayerAnimationComponent>()!;
        var arms = room.Player.SceneObject.FindChild("Camera Holder/Camera/PlayerArms")!.GetComponent<AnimationController>()!;
        Assert.True(animation.IsEnabledFirstPerson);
        Assert.False(animation.IsEnabledThirdPerson);
        Assert.False(room.Player.TPVModel!.ActiveSelf);

        room.PlaceAt(new Vector3(0, 0, -4.5f));
        room.Key(Key.D, true);
        room.Frames(3);
        // The sideways flag must be set alone, without the opposite side or the forward walk.
        Assert.Equal((true, false, false), (arms.GetBool("IsWalkingRight"), arms.GetBool("IsWalkingLeft"), arms.GetBool("IsWalking")));

        animation.IsStopped = true;
        room.Key(Key.D, false);
        // The key has been up for half a second, yet the flag stays set because the stopped
        // component no longer writes it.
        room.Seconds(0.5f);
        Assert.True(arms.GetBool("IsWalkingRight"));

        animation.IsStopped = false;
        room.Frames(2);
        Assert.False(arms.GetBool("IsWalkingRight"));
    }
}
