/*
 * Measures that path queries, nearest-point queries and walking agents allocate no managed memory
 * once warm. Both tests run the work before measuring, then pass a loop to SteadyAllocation and
 * expect 0 bytes. A second assertion shows that the measured loop did real work.
 */
using System.Numerics;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Navigation;

[Collection(AllocationCollection.Name)]
public class NavigationAllocationTests
{
    [Fact]
    public void Warm_path_and_nearest_point_queries_allocate_nothing()
    {
        using var t = new TestHost();
        NavTestLevel.TwoFloors();
        var path = new NavPath();
        var from = new Vector3(8, 0, 2);
        var to = new Vector3(8, 3, 8);
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        NavMesh.SamplePosition(to, out _, 2f, NavMesh.AllAreas);

        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
                NavMesh.CalculatePath(to, from, NavMesh.AllAreas, path);
                NavMesh.SamplePosition(to, out _, 2f, NavMesh.AllAreas);
            }
        });

        // The path object is reused, so this reads the result of the last query in the loop, the
        // way back down.
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        using var t = new TestHost();
        var (_, link) = NavTestLevel.TwoRooms();
        link!.CostModifier = 1f;
        var body = new SceneObject("Walker");
        body.Transform.Position = new Vector3(2, 0, 1);
        var agent = body.AddComponent<NavMeshAgent>();
        agent.SetDestination(new Vector3(10, 0, 5));
        IEngineSystem navigation = t.Host.GetSystem<NavigationSystem>();
        t.Frames(2);

        var start = agent.NextPosition;
        bool there = false;
        long allocated = DuskHouse.Tests.Shared.SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Calling the navigation system directly keeps the rest of the frame out of the
                // measurement.
                navigation.AfterFrame();
                if (i == 100)
                    agent.SetDestination(there ? new Vector3(10, 0, 5) : new Vector3(2, 0, 5));
            }
            // Flipping the target after a run sends the next run the other way, so the agent still
            // has a walk ahead if the delegate is run again.
            there = !there;
        });

        // An agent that stood still would also allocate nothing; this rules that out.
        Assert.True(Vector3.Distance(start, agent.NextPosition) > 2f);
        Assert.Equal(0, allocated);
    }
}
