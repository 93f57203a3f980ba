/*
 * Loads the real content folder through an ordinary EngineHost, so a broken material or scene file
 * fails a test. The material test runs once per file found on disk, and the scene test steps the
 * Atmosphere scene and then looks for its expected parts. Both get their host from ShippedHost and
 * dispose it themselves.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

/// <summary>The repository's own materials and look-development scene, loaded headless.</summary>
public class ShippedContentTests
{
    static string Content => ContentRoot.FindDefault();

    // a plain host: the test host deletes its content folder when done, which must never be the repository's
    static EngineHost ShippedHost()
    {
        var host = new EngineHost(new EngineOptions { ContentDirectory = Content, FrameStep = 0.02f });
        // Materials may name generated textures that have no file, so the provider has to be in
        // place before anything loads.
        ProceduralTextures.Register(host);
        return host;
    }

    public static TheoryData<string> MaterialNames()
    {
        var data = new TheoryData<string>();
        // Listing the folder brings a newly added material under test without a change here.
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "Resources", "Materials"), "*.yaml"))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(MaterialNames))]
    public void Every_shipped_material_loads_with_its_texture(string name)
    {
        using var host = ShippedHost();
        var text = File.ReadAllText(Path.Combine(Content, "Resources", "Materials", name + ".yaml"));
        var material = host.Resources.Load<Material>("Materials/" + name);
        Assert.NotNull(material);
        // The raw text decides what to expect: a file that mentions a texture must end up with
        // one, so an unresolved name fails, and a file without one must have null.
        Assert.Equal(text.Contains("texture:"), material!.Texture != null);
    }

    [Fact]
    public void Atmosphere_room_has_a_flickering_lamp_moonlight_fog_and_a_vignette()
    {
        using var host = ShippedHost();
        host.Scenes.LoadSceneNow("Atmosphere");
        host.StepFrames(2);
        var world = host.GetSystem<RenderWorld>();

        Assert.NotNull(Camera.Main!.GetComponent<Vignette>());
        Assert.True(world.Atmosphere!.Fog);
        Assert.Contains(world.Lights, l => l.Type == LightType.Spot);
        var flicker = World.FindObjectOfType<LightFlicker>();
        Assert.Equal(2, flicker!.Glows.Count);
        Assert.True(world.Renderers.Count(r => r.Static) > 40);
    }
}
