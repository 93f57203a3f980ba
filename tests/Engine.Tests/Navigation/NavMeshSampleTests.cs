/*
 * Checks nearest-point lookups on the navigation mesh: how far a query reaches, which area mask it
 * accepts, and what comes back when no mesh exists. The tests open a TestHost, build a level with
 * NavTestLevel and then ask the static NavMesh, so the level has to stand before the query.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Navigation;

public class NavMeshSampleTests
{
    // a 10 x 10 m floor with its top at 0; the mesh keeps 0.3 m from the edges
    [Theory]
    [InlineData(5f, 0.5f, 5f, 1f, NavMesh.AllAreas, true, 5f, 5f)]
    [InlineData(5f, 2f, 5f, 1f, NavMesh.AllAreas, false, 0f, 0f)]
    [InlineData(-1f, 0f, 5f, 2f, NavMesh.AllAreas, true, 0.3f, 5f)]
    [InlineData(-1f, 0f, 5f, 1f, NavMesh.AllAreas, false, 0f, 0f)]
    [InlineData(5f, 0f, 5f, 1f, 1 << 2, false, 0f, 0f)]
    public void Nearest_point_is_found_only_within_the_distance_and_mask(float x, float y, float z, float maxDistance, int mask, bool found, float hitX, float hitZ)
    {
        using var t = new TestHost();
        var root = new SceneObject("Level");
        NavTestLevel.Floor(root.Transform, 0, 0, 10, 10);
        NavTestLevel.Surface(root);
        var point = new Vector3(x, y, z);

        bool ok = NavMesh.SamplePosition(point, out var hit, maxDistance, mask);

        Assert.Equal(found, ok);
        Assert.Equal(found, hit.Hit);
        if (found)
        {
            NavMeshPathTests.AssertNear(new Vector3(hitX, 0, hitZ), hit.Position, 0.06f);
            // The distance is a straight line with height included: from (-1, 0, 5) to the mesh
            // edge at x 0.3 it is 1.3 m, which a 2 m reach covers and a 1 m reach does not.
            Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 0.001f);
            Assert.Equal(1 << NavMesh.WalkableArea, hit.Mask);
        }
    }

    [Fact]
    public void Nearest_point_picks_the_floor_closest_in_height()
    {
        using var t = new TestHost();
        NavTestLevel.TwoFloors();

        // At 2.6 m up the upper floor is 0.4 m away and the ground 2.6 m, past the 2 m reach; at
        // 0.4 m up the two swap.
        Assert.True(NavMesh.SamplePosition(new Vector3(8, 2.6f, 8), out var up, 2f, NavMesh.AllAreas));
        Assert.True(NavMesh.SamplePosition(new Vector3(8, 0.4f, 8), out var down, 2f, NavMesh.AllAreas));

        Assert.Equal(3f, up.Position.Y, 0.01f);
        Assert.Equal(0f, down.Position.Y, 0.01f);
    }

    [Fact]
    public void Queries_without_a_mesh_find_nothing()
    {
        using var t = new TestHost();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 100f, NavMesh.AllAreas));
        Assert.False(hit.Hit);
        Assert.False(NavMesh.HasMesh);
    }
}
