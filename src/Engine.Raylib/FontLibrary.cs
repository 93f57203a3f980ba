using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// Text in every language the game ships: glyphs come from the first font that has them (a Latin and Cyrillic
/// face, then a Chinese and Korean one), rasterized per pixel size on first use so text is sharp at 14 px and at
/// 72 px. The characters of the player's language are loaded up front; one first met at run time (another
/// language on screen) is added to the next frame.
/// </summary>
sealed class FontLibrary : IDisposable
{
    const int Padding = 2;
    const int MaxAtlasSize = 128;
    // sizes from here up hold printable ASCII and the characters drawn at them, not every character of the
    // language: the title's 112 px atlas of all of them was 2048 px square, 8 MiB of driver memory for nine letters
    const int SubsetFromSize = 48;

    sealed class Atlas
    {
        public int Size;
        public Texture2D Texture;
        public Dictionary<int, int> Index = new();
        public Rectangle[] Recs = [];
        public int[] OffsetX = [];
        public int[] OffsetY = [];
        public int[] Advance = [];
        // the characters a large size holds, or null for every wanted one
        public SortedSet<int>? Subset;
    }

    readonly List<FontFile> fonts = new();
    readonly SortedSet<int> wanted = new();
    readonly HashSet<int> pending = new();
    readonly HashSet<int> unsupported = new();
    readonly Dictionary<int, Atlas> atlases = new();

    public int FontCount => fonts.Count;

    /// <summary>Reads the fonts in <paramref name="fontFolder"/> (.ttf first, then .ttc/.otf, by name) and the characters the texts use.</summary>
    public void Load(string fontFolder, string? textFolder)
    {
        ReleaseAtlases();
        fonts.Clear();
        wanted.Clear();
        pending.Clear();
        unsupported.Clear();
        fonts.AddRange(TakeReadAhead(fontFolder) ?? ReadFonts(fontFolder));
        if (fonts.Count == 0)
            EngineLog.Warning($"no fonts in {fontFolder}; text falls back to the built-in Latin font");

        AddRange(0x20, 0x7E);
        AddRange(0xA0, 0x17F);     // Latin-1 and Latin Extended-A
        AddRange(0x2010, 0x2027);  // dashes, quotes, ellipsis
        wanted.Add(0x20AC);
        wanted.Add(0x2122);
        // only the player's language up front: every language at once made the title's atlas 4096 px square
        var texts = textFolder == null ? null : LanguageFile(textFolder, Application.SystemCulture ?? CultureInfo.CurrentUICulture);
        if (texts != null)
            foreach (var rune in File.ReadAllText(texts, Encoding.UTF8).EnumerateRunes())
                if (rune.Value >= 0x20)
                    wanted.Add(rune.Value);
        wanted.RemoveWhere(c => !Covered(c));
        // a face none of these come from is read again if another language's text asks for it
        for (int i = 0; i < fonts.Count; i++)
            if (!DrawsAny(i))
                fonts[i].Release();
    }

    static string? readAheadFolder;
    static Task<List<FontFile>>? readAhead;

    /// <summary>
    /// Starts reading the fonts in <paramref name="fontFolder"/> on a worker, so the first <see cref="Load"/> of that
    /// folder (the window's first frame) finds them read: the Chinese and Korean face alone is 5 MB to go through.
    /// </summary>
    public static void ReadAhead(string fontFolder)
    {
        var folder = Path.GetFullPath(fontFolder);
        readAheadFolder = folder;
        readAhead = Task.Run(() => ReadFonts(folder));
    }

    static List<FontFile>? TakeReadAhead(string fontFolder)
    {
        var task = readAhead;
        if (task == null || readAheadFolder != Path.GetFullPath(fontFolder))
            return null;
        readAhead = null;
        readAheadFolder = null;
        return task.GetAwaiter().GetResult();
    }

    static List<FontFile> ReadFonts(string fontFolder)
    {
        var fonts = new List<FontFile>();
        if (!Directory.Exists(fontFolder))
            return fonts;
        var files = new List<string>(Directory.GetFiles(fontFolder, "*.ttf"));
        files.Sort(StringComparer.Ordinal);
        var collections = new List<string>(Directory.GetFiles(fontFolder, "*.ttc"));
        collections.AddRange(Directory.GetFiles(fontFolder, "*.otf"));
        collections.Sort(StringComparer.Ordinal);
        files.AddRange(collections);
        foreach (var file in files)
        {
            try
            {
                fonts.Add(FontFile.Read(file));
            }
            catch (Exception e) when (IsReadFault(e))
            {
                EngineLog.Warning($"cannot read font {file}: {e.Message}");
            }
        }
        return fonts;
    }

    static bool IsReadFault(Exception e) => e is IOException or ArgumentException or IndexOutOfRangeException or UnauthorizedAccessException;

    /// <summary>The text file of the culture's language ("zh" is "cn"), English when there is none, or null.</summary>
    internal static string? LanguageFile(string textFolder, CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        if (code == "zh")
            code = "cn";
        foreach (var name in new[] { code, "en" })
        {
            var file = Path.Combine(textFolder, name + ".txt");
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++)
            wanted.Add(c);
    }

    bool Covered(int codepoint) => FaceOf(codepoint) >= 0;

    // the first face that has the character, which is the one it is drawn from
    int FaceOf(int codepoint)
    {
        for (int i = 0; i < fonts.Count; i++)
            if (fonts[i].Coverage.Contains(codepoint))
                return i;
        return -1;
    }

    bool DrawsAny(int face)
    {
        foreach (var c in wanted)
            if (FaceOf(c) == face)
                return true;
        return false;
    }

    /// <summary>Adds characters met since the last frame; every size is rasterized again when next used.</summary>
    public void FlushPending()
    {
        if (pending.Count == 0)
            return;
        foreach (var c in pending)
            wanted.Add(c);
        pending.Clear();
        ReleaseAtlases();
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RlColor tint)
    {
        if (fonts.Count == 0)
        {
            DrawFallback(text, position, size, tint);
            return;
        }
        var atlas = AtlasFor(size, text);
        float scale = size / atlas.Size;
        bool exact = MathF.Abs(scale - 1f) < 0.001f;
        float x = position.X, y = position.Y;
        if (exact)
        {
            // whole pixels keep unscaled glyphs as sharp as they were rasterized
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        for (int i = 0; i < text.Length; i++)
        {
            int c = Next(text, ref i);
            if (!atlas.Index.TryGetValue(c, out int g))
            {
                Missing(c);
                x += size * 0.5f;
                continue;
            }
            var rec = atlas.Recs[g];
            if (rec.Width > 0 && rec.Height > 0 && c != ' ')
            {
                var source = new Rectangle(rec.X - Padding, rec.Y - Padding, rec.Width + 2 * Padding, rec.Height + 2 * Padding);
                var dest = new Rectangle(x + (atlas.OffsetX[g] - Padding) * scale, y + (atlas.OffsetY[g] - Padding) * scale,
                    source.Width * scale, source.Height * scale);
                Raylib_cs.Raylib.DrawTexturePro(atlas.Texture, source, dest, Vector2.Zero, 0f, tint);
            }
            x += Advance(atlas, g) * scale;
        }
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (fonts.Count == 0)
            return new Vector2(text.Length * size * 0.5f, size);
        var atlas = AtlasFor(size, text);
        float scale = size / atlas.Size;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = Next(text, ref i);
            width += atlas.Index.TryGetValue(c, out int g) ? Advance(atlas, g) * scale : size * 0.5f;
        }
        return new Vector2(width, size);
    }

    static float Advance(Atlas atlas, int g) => atlas.Advance[g] > 0 ? atlas.Advance[g] : atlas.Recs[g].Width;

    static int Next(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    void Missing(int codepoint)
    {
        if (codepoint < 0x20 || unsupported.Contains(codepoint) || pending.Contains(codepoint))
            return;
        // a wanted one the atlas lacks was asked for and could not be drawn: asking again would rebuild every frame
        if (Covered(codepoint) && !wanted.Contains(codepoint))
            pending.Add(codepoint);
        else
            unsupported.Add(codepoint);
    }

    /// <summary>Exact sizes where text is small, coarser steps as it grows, scaled down from the next size up.</summary>
    static int Bucket(float size)
    {
        int s = (int)MathF.Ceiling(size - 0.01f);
        if (s <= 8) return 8;
        if (s <= 28) return s;
        if (s <= 48) return (s + 3) / 4 * 4;
        if (s <= MaxAtlasSize) return (s + 7) / 8 * 8;
        return MaxAtlasSize;
    }

    Atlas AtlasFor(float size, ReadOnlySpan<char> text)
    {
        int bucket = Bucket(size);
        if (!atlases.TryGetValue(bucket, out var atlas))
        {
            SortedSet<int>? subset = null;
            if (bucket >= SubsetFromSize)
            {
                subset = new SortedSet<int>();
                for (int c = 0x20; c <= 0x7E; c++)
                    if (wanted.Contains(c))
                        subset.Add(c);
                AddDrawn(subset, text);
            }
            atlas = Build(bucket, subset);
            atlases[bucket] = atlas;
        }
        else if (atlas.Subset != null && LacksAny(atlas.Subset, text))
        {
            // the glyphs queued so far may still sample the old texture
            Rlgl.DrawRenderBatchActive();
            if (atlas.Texture.Id != 0)
                Raylib_cs.Raylib.UnloadTexture(atlas.Texture);
            AddDrawn(atlas.Subset, text);
            atlas = Build(bucket, atlas.Subset);
            atlases[bucket] = atlas;
        }
        return atlas;
    }

    void AddDrawn(SortedSet<int> subset, ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c = Next(text, ref i);
            if (wanted.Contains(c))
                subset.Add(c);
        }
    }

    // a character the language has that a large atlas was not yet asked for (not one it could not draw); others
    // go through Missing as before
    bool LacksAny(SortedSet<int> subset, ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c = Next(text, ref i);
            if (!subset.Contains(c) && wanted.Contains(c))
                return true;
        }
        return false;
    }

    unsafe Atlas Build(int size, SortedSet<int>? subset)
    {
        var perFont = Split(subset ?? wanted);
        // a face read again since Load may have gone: it is dropped once, and its characters go to the next face
        // that has them (only later faces can), or become unsupported
        for (int i = 0; i < fonts.Count; i++)
            if (perFont[i].Count > 0 && !CanRead(fonts[i]))
            {
                fonts.RemoveAt(i);
                wanted.RemoveWhere(c => !Covered(c));
                perFont = Split(subset ?? wanted);
                i--;
            }

        // the rasterizer warns about every glyph taller than the line (accents on capitals); that is expected
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        int total = 0;
        var loaded = new GlyphInfo*[fonts.Count];
        for (int i = 0; i < fonts.Count; i++)
        {
            if (perFont[i].Count == 0)
                continue;
            var codepoints = perFont[i].ToArray();
            var face = fonts[i].Data;
            fixed (byte* data = face)
            fixed (int* cps = codepoints)
                loaded[i] = Raylib_cs.Raylib.LoadFontData(data, face.Length, size, cps, codepoints.Length, FontType.Default);
            if (loaded[i] != null)
                total += codepoints.Length;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var atlas = new Atlas { Size = size, Subset = subset, Recs = new Rectangle[total], OffsetX = new int[total], OffsetY = new int[total], Advance = new int[total] };
        if (total == 0)
            return atlas;
        var merged = Raylib_cs.Raylib.New<GlyphInfo>((uint)total);
        int n = 0;
        for (int i = 0; i < fonts.Count; i++)
            if (loaded[i] != null)
                for (int k = 0; k < perFont[i].Count; k++)
                    merged[n++] = loaded[i][k];

        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(merged, &recs, total, size, Padding, 1);
        atlas.Texture = CoverageTexture.Load(image);
        Raylib_cs.Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.UnloadImage(image);
        for (int g = 0; g < total; g++)
        {
            atlas.Index[merged[g].Value] = g;
            atlas.Recs[g] = recs[g];
            atlas.OffsetX[g] = merged[g].OffsetX;
            atlas.OffsetY[g] = merged[g].OffsetY;
            atlas.Advance[g] = merged[g].AdvanceX;
        }
        Raylib_cs.Raylib.MemFree(recs);
        Raylib_cs.Raylib.MemFree(merged);
        for (int i = 0; i < fonts.Count; i++)
            if (loaded[i] != null)
                Raylib_cs.Raylib.UnloadFontData(loaded[i], perFont[i].Count);
        return atlas;
    }

    List<int>[] Split(SortedSet<int> characters)
    {
        var perFont = new List<int>[fonts.Count];
        for (int i = 0; i < fonts.Count; i++)
            perFont[i] = new List<int>();
        foreach (var c in characters)
        {
            int face = FaceOf(c);
            if (face >= 0)
                perFont[face].Add(c);
        }
        return perFont;
    }

    static bool CanRead(FontFile font)
    {
        try
        {
            _ = font.Data;
            return true;
        }
        catch (Exception e) when (IsReadFault(e))
        {
            EngineLog.Warning($"cannot read font {font.Path}, so text no longer draws from it: {e.Message}");
            return false;
        }
    }

    static void DrawFallback(ReadOnlySpan<char> text, Vector2 position, float size, RlColor tint)
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        float x = position.X;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i] < 128 ? text[i] : '?';
            Raylib_cs.Raylib.DrawTextCodepoint(font, c, new Vector2(x, position.Y), size, tint);
            x += size * 0.6f;
        }
    }

    void ReleaseAtlases()
    {
        foreach (var atlas in atlases.Values)
            if (atlas.Texture.Id != 0)
                Raylib_cs.Raylib.UnloadTexture(atlas.Texture);
        atlases.Clear();
    }

    public void Dispose() => ReleaseAtlases();
}
