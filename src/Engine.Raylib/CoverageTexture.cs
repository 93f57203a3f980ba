using Raylib_cs;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// A one-byte-a-pixel texture of coverage read as white with that alpha: what a glyph atlas is, at half the
/// memory of raylib's grey-and-alpha form, whose grey is always full. Uses the GL entry point raylib already
/// loaded; where the native library does not export it, the atlas stays in raylib's two-byte form.
/// </summary>
static unsafe class CoverageTexture
{
    const int Texture2DTarget = 0x0DE1;
    const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;

    static readonly delegate* unmanaged<int, int, int, void> texParameter =
        (delegate* unmanaged<int, int, int, void>)GlEntryPoint.Find("glad_glTexParameteri");

    /// <summary>Uploads <paramref name="grayAlpha"/> (raylib's font atlas form) as one byte a pixel.</summary>
    public static Texture2D Load(Image grayAlpha)
    {
        if (texParameter == null || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha)
            return Raylib_cs.Raylib.LoadTextureFromImage(grayAlpha);
        int pixels = grayAlpha.Width * grayAlpha.Height;
        var coverage = new byte[pixels];
        var source = (byte*)grayAlpha.Data;
        for (int i = 0; i < pixels; i++)
            coverage[i] = source[2 * i + 1];
        Texture2D texture;
        fixed (byte* data = coverage)
        {
            var image = new Image { Data = data, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        // raylib shows a grey texture as grey and opaque; this one is white, as opaque as its byte
        Rlgl.EnableTexture(texture.Id);
        texParameter(Texture2DTarget, SwizzleR, One);
        texParameter(Texture2DTarget, SwizzleG, One);
        texParameter(Texture2DTarget, SwizzleB, One);
        texParameter(Texture2DTarget, SwizzleA, Red);
        Rlgl.DisableTexture();
        return texture;
    }
}
