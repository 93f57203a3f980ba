using System.Numerics;
using DuskHouse.Tests.Shared;
using static DuskHouse.Engine.Tests.Physics.PhysicsScene;

namespace DuskHouse.Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class StepListAllocationTests
{
    [Fact]
    public void Many_bodies_let_fall_at_once_in_play_land_without_allocating()
    {
        using var t = new TestHost();
        Floor();
        // held up at load, apart: once let go they all move at once, then land, each on an island of its own (as
        // many as one floor takes at once, a fallen body's parts)
        var crates = new List<PhysicsBody>();
        for (int i = 0; i < 12; i++)
        {
            var crate = DynamicBox($"Crate {i}", new Vector3(i % 4 * 2f - 3f, 1.5f, i / 4 * 2f - 2f), new Vector3(0.5f));
            crate.IsKinematic = true;
            crates.Add(crate);
        }
        t.Frames(30);

        for (int i = 0; i < crates.Count; i++)
            crates[i].IsKinematic = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(crates, c => Assert.InRange(c.Transform.Position.Y, 0.2f, 0.3f));
        Assert.Equal(0, bytes);
    }

    sealed class Touches : Behaviour, ICollisionReceiver
    {
        public Collider? First;
        public void OnCollisionEnter(Collision collision) => First ??= collision.Collider;
    }

    [Fact]
    public void A_crate_that_first_touches_the_player_in_play_allocates_nothing()
    {
        using var t = new TestHost();
        Floor();
        var player = Character(Vector3.Zero);
        // held over the player's head at load, a little to one side so it rolls off the capsule once let go
        var crate = DynamicBox("Crate", new Vector3(0.15f, 2.6f, 0), new Vector3(0.5f));
        crate.IsKinematic = true;
        var touches = crate.SceneObject.AddComponent<Touches>();
        t.Frames(30);

        crate.IsKinematic = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(player, touches.First);
        Assert.Equal(0, bytes);
    }
}
