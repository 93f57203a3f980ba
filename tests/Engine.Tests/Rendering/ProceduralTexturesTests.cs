/*
 * Checks the textures that ProceduralTextures generates by name: that they repeat exactly, show
 * detail, tile cleanly and can be loaded through a host's resources. The image tests rest on a
 * chain of helpers, where Difference compares two pixels, the row and column methods average it
 * along a line, and the seam and neighbour methods choose which lines to compare. The provider
 * test instead registers the generator with a TestHost and loads by path.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class ProceduralTexturesTests
{
    /// <summary>
    /// Blood is left out of the seam test, while the tests that loop over Names still include it.
    /// </summary>
    public static TheoryData<string> TiledNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in ProceduralTextures.Names)
            if (name != "Blood")
                data.Add(name);
        return data;
    }

    [Fact]
    public void Every_texture_is_the_same_on_every_run()
    {
        foreach (var name in ProceduralTextures.Names)
        {
            var a = ProceduralTextures.Create(name, 64)!;
            var b = ProceduralTextures.Create(name, 64)!;
            Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), name);
        }
    }

    [Fact]
    public void Textures_differ_from_each_other_and_are_not_flat()
    {
        var planks = ProceduralTextures.Create("Planks", 64)!;
        var wallpaper = ProceduralTextures.Create("Wallpaper", 64)!;
        Assert.False(planks.Pixels.AsSpan().SequenceEqual(wallpaper.Pixels));
        foreach (var name in ProceduralTextures.Names)
        {
            var t = ProceduralTextures.Create(name, 64)!;
            // Taking the larger of both directions lets a texture striped one way pass. The seam
            // is skipped so that a jump at the edges cannot count as detail.
            float detail = MathF.Max(MaxNeighbourDifference(t, horizontal: true, skipSeam: true), MaxNeighbourDifference(t, horizontal: false, skipSeam: true));
            Assert.True(detail > 0.02f, $"{name} is one flat colour");
        }
    }

    [Theory]
    [MemberData(nameof(TiledNames))]
    public void Tiled_textures_wrap_without_a_seam(string name)
    {
        // The limit comes from the texture itself: a seam may be as strong as the sharpest step
        // inside it, so a pattern with hard lines is not failed for having them.
        var t = ProceduralTextures.Create(name)!;
        // the last column next to the first must look like any two neighbouring columns inside the texture
        Assert.True(SeamDifference(t, horizontal: true) <= MaxNeighbourDifference(t, horizontal: true, skipSeam: true) + 1e-4f, "left and right edges do not meet");
        Assert.True(SeamDifference(t, horizontal: false) <= MaxNeighbourDifference(t, horizontal: false, skipSeam: true) + 1e-4f, "top and bottom edges do not meet");
    }

    [Fact]
    public void Registered_provider_serves_textures_by_name_and_leaves_other_paths_to_files()
    {
        using var t = new TestHost();
        ProceduralTextures.Register(t.Host);
        // No texture file is written, so Planks can come from the registered provider alone.
        t.Write("Resources/Materials/Floor.yaml", "texture: Textures/Planks\ntilesPerMetre: 0.5\n");

        var material = t.Host.Resources.Load<Material>("Materials/Floor");
        Assert.NotNull(material);
        Assert.Equal("Textures/Planks", material!.Texture!.AssetName);
        // Loading the path directly must return the instance the material already holds, not a
        // second copy.
        Assert.Same(material.Texture, t.Host.Resources.Load<Texture>("Textures/Planks"));
        Assert.Null(t.Host.Resources.Load<Texture>("Textures/NoSuchThing"));
        // Planks is a known name, but without the Textures/ prefix the provider must not answer.
        Assert.Null(t.Host.Resources.Load<Texture>("Planks"));
    }

    /// <summary>Mean colour difference between the last and the first row or column.</summary>
    static float SeamDifference(Texture t, bool horizontal) =>
        horizontal ? ColumnDifference(t, t.Width - 1, 0) : RowDifference(t, t.Height - 1, 0);

    static float MaxNeighbourDifference(Texture t, bool horizontal, bool skipSeam)
    {
        float max = 0;
        int count = horizontal ? t.Width : t.Height;
        // With skipSeam the loop ends one step early, which drops the pair of last and first line.
        // For 64 columns i runs to 62; otherwise i = 63 wraps to 0.
        for (int i = 0; i < count - (skipSeam ? 1 : 0); i++)
        {
            int next = (i + 1) % count;
            max = MathF.Max(max, horizontal ? ColumnDifference(t, i, next) : RowDifference(t, i, next));
        }
        return max;
    }

    static float ColumnDifference(Texture t, int a, int b)
    {
        float sum = 0;
        for (int y = 0; y < t.Height; y++)
            sum += Difference(t.GetPixel(a, y), t.GetPixel(b, y));
        // Averaging over the height makes results comparable between texture sizes and keeps one
        // odd pixel from deciding the outcome.
        return sum / t.Height;
    }

    static float RowDifference(Texture t, int a, int b)
    {
        float sum = 0;
        for (int x = 0; x < t.Width; x++)
            sum += Difference(t.GetPixel(x, a), t.GetPixel(x, b));
        return sum / t.Width;
    }

    /// <summary>
    /// Absolute values keep a rise in one channel from cancelling a fall in another.
    /// </summary>
    static float Difference(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A);
}
