/*
 * Tests that a shining object's animation switches on only when the player faces it, by placing
 * the coin and the player's yaw for each case and watching the animator.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.WorldObjects;

public class ShiningTests
{
    const string Coin = """
        - name: Coin
          position: [0, 0, 2]
          components: { AnimatedShiningObject: { cooldown: 0.1 }, AnimationController: { controller: Animation/Glint } }
          children: [ { name: Glint } ]
        """;

    [Theory]
    [InlineData(0f, 0f, 2f, true)]     // in front
    [InlineData(180f, 0f, 2f, false)]  // behind
    [InlineData(0f, 0f, 0f, true)]     // standing on it: no direction, still in view, never NaN
    public void An_item_glints_only_while_the_player_looks_towards_it(float yaw, float x, float z, bool glints)
    {
        using var w = new WorldLevel(Coin.Replace("[0, 0, 2]", $"[{x}, 0, {z}]"));
        w.PlaceAt(Vector3.Zero, yaw);
        var animator = w.Get<AnimationController>("Coin");
        bool seen = false;
        // The glint may begin on any frame, so the loop stops at the first sighting, while a
        // negative case must stay dark for all ten frames.
        for (int i = 0; i < 10 && !seen; i++)
        {
            w.Frames(1);
            seen = animator.GetBool("on");
        }
        Assert.Equal(glints, seen);
    }
}
