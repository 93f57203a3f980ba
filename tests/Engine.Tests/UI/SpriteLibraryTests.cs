/*
 * Checks the pixels of the built-in sprites and that their provider works beside others. Both
 * tests register the library on a host and then load by path, with the sprites under "Sprites/".
 */
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

public class SpriteLibraryTests
{
    [Fact]
    public void Every_sprite_is_a_white_tintable_shape_on_transparency()
    {
        using var t = new TestHost();
        SpriteLibrary.Register(t.Host);
        foreach (var name in SpriteLibrary.Names)
        {
            var tex = t.Host.Resources.Load<Texture>("Sprites/" + name);
            Assert.NotNull(tex);
            Assert.Equal((128, 128), (tex!.Width, tex.Height));
            int opaque = 0, clear = 0, edge = 0;
            // Four bytes a pixel, with alpha last.
            for (int i = 0; i < tex.Pixels.Length; i += 4)
            {
                // Holds for fully clear pixels too, so that filtering at an edge blends in no dark
                // colour and a tint comes out true.
                Assert.Equal((255, 255, 255), (tex.Pixels[i], tex.Pixels[i + 1], tex.Pixels[i + 2]));
                byte a = tex.Pixels[i + 3];
                if (a == 255) opaque++;
                else if (a == 0) clear++;
                else edge++;
            }
            Assert.True(opaque + edge > 300, $"{name} draws too little");
            // The named sprites are spared this check; the others need over 2000 of their 16384
            // pixels clear and over 50 partly clear.
            if (name is not ("White" or "Circle" or "JoystickBase" or "JoystickKnob" or "ButtonCircle"))
                Assert.True(clear > 2000 && edge > 50, $"{name} should be an anti-aliased shape with room around it");
        }
        Assert.Null(t.Host.Resources.Load<Texture>("Sprites/NoSuchIcon"));
    }

    [Fact]
    public void Sprites_and_another_texture_provider_both_answer()
    {
        using var t = new TestHost();
        var checker = new Texture(2, 2);
        // Returns null for paths it does not know; one provider's null must not end the search for
        // the other's textures.
        t.Host.Resources.RegisterProvider<Texture>(path => path == "Textures/Checker" ? checker : null);
        SpriteLibrary.Register(t.Host);
        Assert.Same(checker, t.Host.Resources.Load<Texture>("Textures/Checker"));
        Assert.NotNull(t.Host.Resources.Load<Texture>("Sprites/Hand"));
    }
}
