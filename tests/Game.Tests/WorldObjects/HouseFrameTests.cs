using System.Numerics;
using DuskHouse.Engine;
using Game.Gameplay;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Game.Tests.WorldObjects;

[Collection(AllocationCollection.Name)]
public class HouseFrameTests
{
    [Fact]
    public void A_warm_frame_of_the_furnished_House_allocates_nothing_while_the_player_looks_around()
    {
        using var t = TestHost.OnGameContent();
        t.Host.Scenes.LoadSceneNow("House");
        // past the round start and the first timed thought, which the HUD lays out once
        t.Seconds(10f);
        var player = World.FindObjectOfType<global::Game.Gameplay.Player>()!;
        var look = player.GetComponent<LookControl>()!;
        var director = World.FindObjectOfType<GameplayDirector>()!;
        Assert.True(director.InteractiveObjects.Count > 30);
        // stand in the hall facing its drawers, the doors and the way out, so the sensor chooses and drops objects
        player.Transform.SetPositionAndRotation(new Vector3(0, 0, -4.2f), MathUtil.Euler(0, -90, 0));
        Physics.SyncTransforms();
        for (int i = 0; i < 120; i++)
        {
            look.Turn(i % 40 < 20 ? 6f : -6f, i % 10 < 5 ? 2f : -2f);
            t.Frames(1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            look.Turn(i % 40 < 20 ? 6f : -6f, i % 10 < 5 ? 2f : -2f);
            t.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
