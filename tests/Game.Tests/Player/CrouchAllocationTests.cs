using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Tests.Shared;
using Game;

namespace DuskHouse.Game.Tests.Player;

[Collection(AllocationCollection.Name)]
public class CrouchAllocationTests
{
    [Fact]
    public void The_first_crouch_and_stand_of_a_level_allocate_nothing()
    {
        // a level that allocated is loaded once more: what a level's first crouch costs shows in both, while a
        // first-time cost of the process that a test running beside this one happened to leave to this thread
        // (a class's statics, a comparer) shows in the first only
        long bytes = FirstCrouchAndStand();
        if (bytes != 0)
            bytes = FirstCrouchAndStand();
        Assert.Equal(0, bytes);
    }

    static long FirstCrouchAndStand()
    {
        using var room = new PlayerRoom();
        room.PlaceAt(new Vector3(0, 0, -6.5f));
        // the test's own record of the messages must not grow in the measured frames
        room.Sent.EnsureCapacity(room.Sent.Count + 16);
        int crouches = room.Count(MessageID.Player.Crouch);

        long before = GC.GetAllocatedBytesForCurrentThread();
        room.Tap(Key.C);
        room.Seconds(0.5f);
        room.Tap(Key.C);
        room.Seconds(0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(crouches + 2, room.Count(MessageID.Player.Crouch));
        Assert.False(room.Player.IsCrouching);
        return bytes;
    }
}
