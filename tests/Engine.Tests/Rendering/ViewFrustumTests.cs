using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class ViewFrustumTests
{
    [Theory]
    [InlineData(0, 0, 5, true)]        // straight ahead
    [InlineData(0, 0, -5, false)]      // behind
    [InlineData(20, 0, 5, false)]      // far outside the side of the view
    [InlineData(4, 0, 5, true)]        // near the right edge, inside (half width at 5 m is about 5.1 m)
    [InlineData(0, 0, 60, false)]      // past the far plane
    [InlineData(0, 0, 0, true)]        // around the camera itself
    [InlineData(0, 8, 5, false)]       // above the view
    public void A_box_is_seen_only_when_it_overlaps_the_view(float x, float y, float z, bool seen)
    {
        var frustum = new ViewFrustum();
        frustum.Set(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 50f);
        var centre = new Vector3(x, y, z);
        Assert.Equal(seen, frustum.Intersects(centre - new Vector3(0.5f), centre + new Vector3(0.5f)));
    }

    [Fact]
    public void A_turned_camera_sees_what_it_turned_to()
    {
        var frustum = new ViewFrustum();
        // a positive yaw turns +Z toward +X
        frustum.Set(Vector3.Zero, MathUtil.Euler(0, 90, 0), 60f, 1f, 0.1f, 50f);
        Assert.True(frustum.Intersects(new Vector3(4.5f, -0.5f, -0.5f), new Vector3(5.5f, 0.5f, 0.5f)));
        Assert.False(frustum.Intersects(new Vector3(-0.5f, -0.5f, 4.5f), new Vector3(0.5f, 0.5f, 5.5f)));
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        ViewFrustum.TransformBounds(new Vector3(-0.5f), new Vector3(0.5f), m, out var min, out var max);
        // a 2 m long box turned a quarter turn lies 2 m along Z
        Assert.Equal(10f, (min.X + max.X) / 2, 3);
        Assert.Equal(1f, max.X - min.X, 3);
        Assert.Equal(2f, max.Z - min.Z, 3);
    }
}
