using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace DuskHouse.Engine;

/// <summary>
/// The pixels of the generated textures, made once per run and shared, and kept on disk between runs keyed by
/// the texture's name, its size and the build of the code that makes it. A cache file that is missing, short,
/// or fails its checksum is simply made again.
/// </summary>
public static class TextureBake
{
    const uint Magic = 0x58544844; // "DHTX"
    const int HeaderBytes = 16;

    static readonly ConcurrentDictionary<(string, int), Lazy<byte[]>> baked = new();
    static readonly HashSet<string> names = new(ProceduralTextures.Names, StringComparer.Ordinal);

    // changes whenever the engine is rebuilt with different code, so a new generator never reads old pixels
    static readonly string build = typeof(TextureBake).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];

    /// <summary>The cache folder, or null to keep nothing on disk (tests, tools).</summary>
    public static string? Folder { get; set; }

    public static bool Knows(string name) => names.Contains(name);

    /// <summary>The texture's RGBA pixels, shared: callers copy them, never change them.</summary>
    public static byte[] Pixels(string name, int size) =>
        baked.GetOrAdd((name, size), static key => new Lazy<byte[]>(() => Bake(Folder, key.Item1, key.Item2))).Value;

    /// <summary>
    /// The texture's pixels for a new texture to own. With a cache folder the run's shared copy is let go, so the
    /// pixels are held once rather than twice (a later ask reads the file again); without one, the copy is copied.
    /// </summary>
    public static byte[] Take(string name, int size)
    {
        var pixels = Pixels(name, size);
        if (Folder != null && baked.TryRemove((name, size), out _))
            return pixels;
        return (byte[])pixels.Clone();
    }

    /// <summary>Reads the texture's pixels from <paramref name="folder"/>, or makes them and keeps them there.</summary>
    public static byte[] Bake(string? folder, string name, int size)
    {
        string? file = folder == null ? null : Path.Combine(folder, FileName(name, size));
        if (file != null && TryRead(file, size) is { } cached)
            return cached;
        var pixels = ProceduralTextures.Create(name, size)!.Pixels;
        if (file != null)
            TryWrite(file, name, size, pixels);
        return pixels;
    }

    internal static string FileName(string name, int size) => $"{name}-{size}-{build}.rgba";

    internal static byte[]? TryRead(string file, int size)
    {
        try
        {
            var info = new FileInfo(file);
            int bytes = size * size * 4;
            if (!info.Exists || info.Length != HeaderBytes + bytes)
                return null;
            var data = File.ReadAllBytes(file);
            var header = data.AsSpan(0, HeaderBytes);
            var pixels = data.AsSpan(HeaderBytes);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != size
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != size
                || BinaryPrimitives.ReadUInt32LittleEndian(header[12..]) != Checksum(pixels))
                return null;
            return pixels.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void TryWrite(string file, string name, int size, byte[] pixels)
    {
        try
        {
            var folder = Path.GetDirectoryName(file)!;
            Directory.CreateDirectory(folder);
            var data = new byte[HeaderBytes + pixels.Length];
            BinaryPrimitives.WriteUInt32LittleEndian(data, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), size);
            BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8), size);
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(12), Checksum(pixels));
            pixels.CopyTo(data, HeaderBytes);
            // written whole under another name first, so a reader never sees half a file
            var temp = file + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temp, data);
            File.Move(temp, file, overwrite: true);
            // earlier builds' copies of this texture are of no more use
            foreach (var old in Directory.EnumerateFiles(folder, $"{name}-{size}-*.rgba"))
                if (old != file)
                    File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Info($"textures: could not keep {name} in the cache ({e.Message})");
        }
    }

    // FNV-1a over the pixels: a torn or damaged file is made again rather than shown
    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        for (int i = 0; i < data.Length; i++)
            h = (h ^ data[i]) * 16777619;
        return h;
    }
}
