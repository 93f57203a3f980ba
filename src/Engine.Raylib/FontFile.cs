/*
 * Turns a font file on disk into two things: bytes that hold one font, and the set of characters
 * that font can draw. Read loads the file, unpacks the first face if it is a collection, and walks
 * the character map once. The set outlives the bytes, so FontLibrary can still choose a face by
 * character after Release, and the next use of Data goes back to the file. Numbers in the file are
 * big-endian, and offsets are followed as found, so a damaged file surfaces as an exception that
 * FontLibrary catches.
 */
using System.Buffers.Binary;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// Reads what a TrueType or OpenType font file offers: the characters it maps, and, for a collection (.ttc),
/// its first face as a stand-alone font, since the glyph rasterizer takes single fonts only.
/// </summary>
sealed class FontFile
{
    /// <summary>
    /// Null after Release. The next read of Data then opens the file again and can throw if it has
    /// gone, which is why FontLibrary probes each face before rasterizing.
    /// </summary>
    byte[]? data;

    FontFile(string path, byte[] data, HashSet<int> coverage)
    {
        Path = path;
        this.data = data;
        Coverage = coverage;
    }

    public string Path { get; }

    /// <summary>A single font, ready for the rasterizer: the bytes read with the coverage, or read again after <see cref="Release"/>.</summary>
    public byte[] Data => data ??= ReadFace(Path);

    public HashSet<int> Coverage { get; }

    public static FontFile Read(string path)
    {
        var face = ReadFace(path);
        return new FontFile(path, face, ReadCoverage(face));
    }

    /// <summary>
    /// Lets the bytes go until <see cref="Data"/> is next asked for, so a face the player's language never draws
    /// from (the several megabytes of a Chinese font, for most players) is not kept in memory.
    /// </summary>
    public void Release() => data = null;

    static byte[] ReadFace(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The face offset sits in bytes 12 to 15, hence the minimum of 16.
        if (bytes.Length >= 16 && BinaryPrimitives.ReadUInt32BigEndian(bytes) == 0x74746366) // "ttcf"
            bytes = ExtractFirstFace(bytes);
        return bytes;
    }

    /// <summary>
    /// Table offsets in a collection count from the start of the whole file, so the tables are
    /// copied out one after another and each record is pointed at its table's new place.
    /// </summary>
    static byte[] ExtractFirstFace(byte[] ttc)
    {
        int face = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(face + 4));
        int headerSize = 12 + tables * 16;
        // Each table is padded to a multiple of 4, here and in the copy loop alike, so the sizes
        // agree. With 10 tables the header takes 172 bytes; a first table of 54 bytes takes 56,
        // and the second starts at 228.
        long total = headerSize;
        for (int i = 0; i < tables; i++)
            total += (BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(face + 12 + i * 16 + 12)) + 3) & ~3u;
        var ttf = new byte[total];
        Array.Copy(ttc, face, ttf, 0, 12);
        int at = headerSize;
        for (int i = 0; i < tables; i++)
        {
            int record = face + 12 + i * 16;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(record + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(record + 12));
            Array.Copy(ttc, record, ttf, 12 + i * 16, 16);
            BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(12 + i * 16 + 8), (uint)at);
            Array.Copy(ttc, offset, ttf, at, length);
            at += (length + 3) & ~3;
        }
        return ttf;
    }

    static HashSet<int> ReadCoverage(byte[] font)
    {
        var result = new HashSet<int>();
        var span = font.AsSpan();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
            if (BinaryPrimitives.ReadUInt32BigEndian(span[(12 + i * 16)..]) == 0x636d6170) // "cmap"
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(12 + i * 16 + 8)..]);
        if (cmap < 0)
            return result;
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(span[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(span[(rec + 2)..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[offset..]);
            // full Unicode tables beat the Basic Multilingual Plane ones
            int rank = format == 12 && (platform == 3 || platform == 0) ? 3 : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 2 : 0;
            // Strictly greater, so the first of equally ranked subtables wins, and one of rank 0
            // is never taken.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        if (best < 0)
            return result;
        if (BinaryPrimitives.ReadUInt16BigEndian(span[best..]) == 12)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(best + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + g * 12;
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(span[at..]);
                int end = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 4)..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 8)..]);
                // Characters in a group map to consecutive glyphs; glyph 0 means missing. The
                // upper bound keeps a corrupt end from running past Unicode.
                for (int c = start; c <= end && c <= 0x10FFFF; c++)
                    if (glyph + (c - start) != 0)
                        result.Add(c);
            }
            return result;
        }
        int segments = BinaryPrimitives.ReadUInt16BigEndian(span[(best + 6)..]) / 2;
        // Four parallel arrays of 16-bit values, with 2 unused bytes after the first. For 3
        // segments they start at 14, 22, 28 and 34 from the subtable.
        int ends = best + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(span[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(span[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(span[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(span[rangeAt..]);
            // 0xFFFF only closes the segment list and is not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own entry: entry at 100, offset 8, third
                    // character of the segment gives 112. Delta is added only to a nonzero glyph,
                    // so a missing one stays missing.
                    int at = rangeAt + range + (c - start) * 2;
                    glyph = at + 1 < span.Length ? BinaryPrimitives.ReadUInt16BigEndian(span[at..]) : 0;
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    result.Add(c);
            }
        }
        return result;
    }
}
