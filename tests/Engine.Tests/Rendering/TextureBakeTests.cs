/*
 * Checks the disk cache for generated textures: Bake returns the pixels for a name and size and
 * leaves a file in the given folder, and TryRead returns those pixels or null. Two tests call Bake
 * twice on one folder, with the file left alone or damaged in between. The third turns to
 * ProceduralTextures.Load, whose callers need pixel arrays of their own because SetPixel writes
 * into the array.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class TextureBakeTests
{
    /// <summary>
    /// A new GUID on each call means an empty cache, so a test that bakes twice into one folder
    /// must keep the result in a local. Nothing is created here; Bake has to make the folder.
    /// </summary>
    static string Folder() => Path.Combine(Path.GetTempPath(), "duskhouse-bake", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_made_texture_is_kept_and_read_back_as_the_same_pixels()
    {
        var folder = Folder();
        var made = TextureBake.Bake(folder, "Planks", 32);
        var file = Path.Combine(folder, TextureBake.FileName("Planks", 32));

        Assert.Equal(ProceduralTextures.Create("Planks", 32)!.Pixels, made);
        Assert.True(File.Exists(file));
        Assert.Equal(made, TextureBake.TryRead(file, 32));
        // the next run reads the file: a marked file comes back as it is
        var bytes = File.ReadAllBytes(file);
        Assert.Equal(made, TextureBake.Bake(folder, "Planks", 32));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("flip a pixel")]
    [InlineData("cut short")]
    [InlineData("wrong size")]
    public void A_damaged_cache_file_is_made_again_not_shown(string damage)
    {
        var folder = Folder();
        var good = TextureBake.Bake(folder, "Tiles", 16);
        var file = Path.Combine(folder, TextureBake.FileName("Tiles", 16));
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // The length stays the same, so TryRead has to notice the change from the content.
            case "flip a pixel": bytes[^5] ^= 0x40; File.WriteAllBytes(file, bytes); break;
            case "cut short": File.WriteAllBytes(file, bytes[..^100]); break;
            // The second Folder() call keeps the size 8 bake out of the folder under test.
            case "wrong size": File.WriteAllBytes(file, TextureBake.Bake(Folder(), "Tiles", 8)); break;
        }

        Assert.Null(TextureBake.TryRead(file, 16));
        Assert.Equal(good, TextureBake.Bake(folder, "Tiles", 16));
        Assert.Equal(good, TextureBake.TryRead(file, 16)); // and written whole again
    }

    [Fact]
    public void Two_loads_of_a_generated_texture_never_share_their_pixels()
    {
        var a = ProceduralTextures.Load("Brick")!;
        var b = ProceduralTextures.Load("Brick")!;
        Assert.NotSame(a.Pixels, b.Pixels);
        Assert.Equal(ProceduralTextures.Create("Brick")!.Pixels, a.Pixels);

        // Writes into a's array after both loads; b and a third load must still match a fresh
        // Create.
        a.SetPixel(0, 0, new Color(1f, 0f, 1f));
        Assert.Equal(ProceduralTextures.Create("Brick")!.Pixels, b.Pixels);
        Assert.Equal(ProceduralTextures.Create("Brick")!.Pixels, ProceduralTextures.Load("Brick")!.Pixels);
    }
}
