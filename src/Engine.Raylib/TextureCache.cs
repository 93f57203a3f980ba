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

    public Texture2D Get(Texture texture)
    {
        if (texture.DeviceHandle is DeviceTexture known && known.Owner == this)
        {
            if (texture.DeviceVersion != texture.Version)
            {
                if (known.Texture.Mipmaps > 1)
                {
                    // every level changes with the picture: made again like a first upload
                    Raylib_cs.Raylib.UnloadTexture(known.Texture);
                    known.Texture = Upload(texture);
                }
                else
                    Raylib_cs.Raylib.UpdateTexture<byte>(known.Texture, texture.Pixels);
                texture.DeviceVersion = texture.Version;
            }
            return known.Texture;
        }
        if (texture.Width <= 0 || texture.Height <= 0)
            return White;
        var device = Upload(texture);
        var entry = new DeviceTexture { Texture = device, Owner = this };
        uploaded.Add(entry);
        texture.DeviceHandle = entry;
        texture.DeviceVersion = texture.Version;
        return device;
    }

    static unsafe Texture2D Upload(Texture texture)
    {
        Texture2D device;
        if (texture.Repeat)
        {
            // surfaces seen at a slant shimmer without mipmaps; the nearest level is sampled, not a blend of two:
            // in this light and fog the step between levels does not show, and blending doubles every texture read.
            // The levels are made here rather than by the driver, whose first mipmap build on a software
            // rasterizer compiles a shader and held the first frame of a scene by 60-70 ms
            var chain = MipChain.Build(texture.Pixels, texture.Width, texture.Height, out int levels);
            fixed (byte* pixels = chain)
            {
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
                device = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            Raylib_cs.Raylib.SetTextureWrap(device, TextureWrap.Repeat);
            Raylib_cs.Raylib.SetTextureFilter(device, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        else
        {
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                device = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            Raylib_cs.Raylib.SetTextureWrap(device, TextureWrap.Clamp);
            Raylib_cs.Raylib.SetTextureFilter(device, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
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
