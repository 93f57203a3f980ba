/*
 * Checks that LightFlicker varies a light repeatably from the host's seed, within set levels, and
 * puts the lamp back when disabled. Lamp builds the objects, and Record plays them for a number of
 * frames and returns one brightness per frame for the tests to compare. A TestHost has to exist
 * before Lamp is called, as both callers arrange.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class LightFlickerTests
{
    /// <summary>
    /// The bulb sits on its own object and is tied to the flicker through Glows alone.
    /// </summary>
    static (Light Light, LightFlicker Flicker, MeshRenderer Bulb, Material Shared) Lamp()
    {
        var shared = new Material { Emission = new Color(1, 0.8f, 0.5f) };
        var bulb = new SceneObject("Bulb").AddComponent<MeshRenderer>();
        bulb.Material = shared;
        var obj = new SceneObject("Lamp");
        var light = obj.AddComponent<Light>();
        light.Intensity = 2f;
        var flicker = obj.AddComponent<LightFlicker>();
        flicker.Glows.Add(bulb);
        flicker.OutageChance = 0.3f;
        return (light, flicker, bulb, shared);
    }

    static List<float> Record(int seed, int frames)
    {
        using var t = new TestHost(seed: seed);
        var (light, _, _, _) = Lamp();
        var levels = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            t.Frames(1, 1f / 60f);
            // An outage shows as a disabled light, so it is written as 0 to tell it from a dim
            // frame.
            levels.Add(light.Enabled ? light.Intensity : 0f);
        }
        return levels;
    }

    [Fact]
    public void The_same_seed_flickers_the_same_way()
    {
        Assert.Equal(Record(5, 300), Record(5, 300));
        Assert.NotEqual(Record(5, 300), Record(6, 300));
    }

    [Fact]
    public void The_lamp_wavers_within_its_levels_and_cuts_out_now_and_then()
    {
        var levels = Record(3, 600);
        Assert.Contains(0f, levels);
        var lit = levels.FindAll(l => l > 0f);
        Assert.True(lit.Count > 300);
        // The base intensity of 2 may be scaled by 0.5 to 1.1, giving 1 to 2.2.
        Assert.All(lit, l => Assert.InRange(l, 2f * 0.5f, 2f * 1.1f + 1e-4f));
        Assert.True(lit.Max() - lit.Min() > 0.3f, "the light never wavered");
    }

    [Fact]
    public void The_glow_follows_the_light_on_its_own_copy_and_switching_off_restores_the_lamp()
    {
        using var t = new TestHost(seed: 2);
        var (light, flicker, bulb, shared) = Lamp();
        t.Frames(120, 1f / 60f);
        Assert.NotSame(shared, bulb.Material);
        Assert.Equal(new Color(1, 0.8f, 0.5f), shared.Emission);

        // No frame runs after this, so the lamp must be restored at the moment of switching off.
        flicker.Enabled = false;
        Assert.True(light.Enabled);
        Assert.Equal(2f, light.Intensity);
        Assert.Equal(shared.Emission, bulb.Material!.Emission);
    }
}
