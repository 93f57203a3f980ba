namespace DuskHouse.Engine;

/// <summary>
/// An image: RGBA8 pixels made by code or read from content. The backend uploads it on first use and again
/// whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture : IAsset, INamedAsset
{
    public Texture(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A texture that owns <paramref name="pixels"/> (no one else may change them).</summary>
    internal Texture(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} texture has {width * height * 4} bytes of pixels, not {pixels.Length}", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, four bytes a pixel (R, G, B, A).</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public string AssetName { get; set; } = "";

    /// <summary>Bilinear filtering and repetition when drawn on a surface.</summary>
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;

    /// <summary>Backend handle; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
    public int DeviceVersion { get; set; } = -1;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, c);
        Touch();
    }

    /// <summary>Tells the backend the pixels changed.</summary>
    public void Touch() => Version++;
}
