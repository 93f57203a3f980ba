using Raylib_cs;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// Uploads engine textures on first use and again when their pixels change. The device texture rides on the
/// engine texture's handle, so a lookup costs nothing once uploaded.
/// </summary>
sealed class TextureCache : IDisposable
{
    sealed class DeviceTexture
    {
        public Texture2D Texture;
        public TextureCache? Owner;
    }

    readonly List<DeviceTexture> uploaded = new(64);

    public Texture2D White { get; private set; }

    public unsafe void Initialize()
    {
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        var image = new Image { Data = white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        White = Raylib_cs.Raylib.LoadTextureFromImage(image);
    }

    public unsafe Texture2D Get(Texture texture)
    {
        if (texture.DeviceHandle is DeviceTexture known && known.Owner == this)
        {
            if (texture.DeviceVersion != texture.Version)
            {
                Raylib_cs.Raylib.UpdateTexture<byte>(known.Texture, texture.Pixels);
                if (known.Texture.Mipmaps > 1)
                    Raylib_cs.Raylib.GenTextureMipmaps(ref known.Texture);
                texture.DeviceVersion = texture.Version;
            }
            return known.Texture;
        }
        if (texture.Width <= 0 || texture.Height <= 0)
            return White;
        Texture2D device;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            device = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (texture.Repeat)
        {
            // surfaces seen at a slant shimmer without mipmaps; the nearest level is sampled, not a blend of two:
            // in this light and fog the step between levels does not show, and blending doubles every texture read
            Raylib_cs.Raylib.GenTextureMipmaps(ref device);
            Raylib_cs.Raylib.SetTextureWrap(device, TextureWrap.Repeat);
            Raylib_cs.Raylib.SetTextureFilter(device, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureWrap(device, TextureWrap.Clamp);
            Raylib_cs.Raylib.SetTextureFilter(device, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        var entry = new DeviceTexture { Texture = device, Owner = this };
        uploaded.Add(entry);
        texture.DeviceHandle = entry;
        texture.DeviceVersion = texture.Version;
        return device;
    }

    public void Dispose()
    {
        foreach (var t in uploaded)
        {
            Raylib_cs.Raylib.UnloadTexture(t.Texture);
            t.Owner = null;
        }
        uploaded.Clear();
        if (White.Id != 0)
            Raylib_cs.Raylib.UnloadTexture(White);
        White = default;
    }
}
