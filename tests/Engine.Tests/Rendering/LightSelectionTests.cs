/*
 * Checks how LightSelection narrows the render world's lights to the few used for one viewpoint.
 * Add creates lights that turn up in RenderWorld.Lights without further registration, and Select
 * then fills the point, spot and directional results that the tests read. The cases cover the
 * limits and their order, the lights that are rejected, and the optional frustum test.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class LightSelectionTests
{
    /// <summary>
    /// Distance from the viewer comes from position alone, while range matters for the frustum
    /// case, where it sets how far the light reaches.
    /// </summary>
    static Light Add(LightType type, Vector3 position, float intensity = 1f, float range = 5f)
    {
        var light = new SceneObject($"{type} {position}").AddComponent<Light>();
        light.Type = type;
        light.Transform.Position = position;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    [Fact]
    public void Picks_the_nearest_point_and_spot_lights_nearest_first()
    {
        using var t = new TestHost();
        // added far to near, so a selection that keeps the first ones it meets fails
        var points = new List<Light>();
        for (int i = 12; i >= 1; i--)
            points.Add(Add(LightType.Point, new Vector3(i * 2f, 0, 0)));
        var spots = new List<Light>();
        for (int i = 4; i >= 1; i--)
            spots.Add(Add(LightType.Spot, new Vector3(0, 0, -i * 3f)));

        var selection = new LightSelection();
        selection.Select(t.Host.GetSystem<RenderWorld>().Lights, Vector3.Zero);

        // Twelve point lights stand at x 2 to 24, and the limit of eight keeps x 2 to 16. Of the
        // four spots, the two at z -3 and -6 remain.
        Assert.Equal(8, selection.PointCount);
        for (int i = 0; i < 8; i++)
            Assert.Equal(new Vector3((i + 1) * 2f, 0, 0), selection.Points[i].Transform.Position);
        Assert.Equal(2, selection.SpotCount);
        Assert.Equal(new Vector3(0, 0, -3), selection.Spots[0].Transform.Position);
        Assert.Equal(new Vector3(0, 0, -6), selection.Spots[1].Transform.Position);
    }

    [Fact]
    public void Skips_dark_and_switched_off_lights_and_keeps_the_brightest_sun()
    {
        using var t = new TestHost();
        var off = Add(LightType.Point, new Vector3(1, 0, 0));
        off.Enabled = false;
        // This light and the disabled one are both nearer than the lit one at 9, so choosing by
        // distance without a filter would put them first.
        Add(LightType.Point, new Vector3(2, 0, 0), intensity: 0f);
        var lit = Add(LightType.Point, new Vector3(9, 0, 0));
        Add(LightType.Directional, Vector3.Zero, intensity: 0.3f);
        // The brighter sun is added last and shares its position with the dimmer one, so neither
        // arrival order nor distance can pick it.
        var sun = Add(LightType.Directional, Vector3.Zero, intensity: 0.8f);

        var selection = new LightSelection();
        selection.Select(t.Host.GetSystem<RenderWorld>().Lights, Vector3.Zero);

        Assert.Equal([lit], selection.Points.ToArray());
        Assert.Same(sun, selection.Directional);
    }

    [Fact]
    public void Lights_whose_reach_is_out_of_view_give_way_to_visible_ones()
    {
        using var t = new TestHost();
        var behind = Add(LightType.Point, new Vector3(0, 0, -3), range: 1f);
        // The view looks along +Z. The light behind reaches z -4 to -2, wholly out of view, yet it
        // is nearer than this one, which reaches z 9 to 11.
        var ahead = Add(LightType.Point, new Vector3(0, 0, 10), range: 1f);
        var frustum = new ViewFrustum();
        frustum.Set(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 100f);

        var selection = new LightSelection();
        selection.Select(t.Host.GetSystem<RenderWorld>().Lights, Vector3.Zero, frustum);

        Assert.Equal([ahead], selection.Points.ToArray());
        Assert.DoesNotContain(behind, selection.Points.ToArray());
    }
}
