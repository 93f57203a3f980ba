using System.Numerics;

namespace DuskHouse.Engine.Tests.Physics;

public class SolverWarmupTests
{
    [Fact]
    public void A_fresh_level_allocates_nothing_as_its_bodies_first_land_pile_up_sleep_wake_and_leave()
    {
        using var t = new TestHost();
        PhysicsScene.Floor();
        for (int i = 0; i < 12; i++)
            PhysicsScene.Box("Wall " + i, new Vector3(-6 + i, 1, 4), new Vector3(0.9f, 2, 0.2f));
        var crates = new List<PhysicsBody>();
        for (int i = 0; i < 16; i++)
            crates.Add(PhysicsScene.DynamicBox("Crate " + i, new Vector3(i % 4 * 0.6f, 0.5f + i / 4 * 1.1f, 3.5f), new Vector3(0.5f, 0.5f, 0.5f)));
        var frames = new List<(int Frame, long Bytes)>(600);

        void Run(int count)
        {
            for (int i = 0; i < count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                t.Frames(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (bytes > 0)
                    frames.Add((t.Host.Time.FrameCount, bytes));
            }
        }

        t.Frames(1); // the level's first frame: its own first-time costs, as a scene change's
        // the crates land on the floor and on each other, then settle and sleep
        Run(300);
        Assert.True(crates.TrueForAll(c => c.IsSleeping), "the pile came to rest");
        // a shove wakes the pile and topples it against the walls; then the crates go one by one, splitting its island
        crates[15].AddForce(new Vector3(0, 0, 40f), ForceMode.Impulse);
        Run(120);
        foreach (var crate in crates)
        {
            crate.SceneObject.SetActive(false);
            Run(2);
        }

        Assert.True(frames.Count == 0, "allocated in frames " + string.Join(", ", frames));
    }
}
