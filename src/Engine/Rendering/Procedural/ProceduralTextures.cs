namespace DuskHouse.Engine;

/// <summary>
/// The house's surfaces, made by code: wallpaper, planks, tiles, concrete, rust, fabric, plaster, brick, wood,
/// metal and a blood splat. Every texture is pure arithmetic on a fixed seed, so a run with no display and a run
/// on another machine get the same pixels, and every one except the splat repeats without a seam.
/// </summary>
public static class ProceduralTextures
{
    public const int DefaultSize = 256;

    /// <summary>The names served under "Textures/".</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Wallpaper", "WallpaperGreen", "Planks", "Tiles", "Concrete", "Rust", "Fabric", "Plaster", "Brick", "Wood", "Metal", "Blood",
    ];

    /// <summary>Serves "Textures/Name" to content; any other path falls through to files.</summary>
    public static void Register(EngineHost host) => host.Resources.RegisterProvider<Texture>(Provide);

    static Texture? Provide(string path)
    {
        const string prefix = "Textures/";
        if (!path.StartsWith(prefix, StringComparison.Ordinal))
            return null;
        return Load(path[prefix.Length..]);
    }

    /// <summary>
    /// A new texture of that name at the default size, or null for a name not in <see cref="Names"/>. Its
    /// pixels are made once per run (on a worker when <see cref="WarmUpInBackground"/> came first) and kept in
    /// <see cref="TextureBake.Folder"/> so the next run reads them instead.
    /// </summary>
    public static Texture? Load(string name)
    {
        if (!TextureBake.Knows(name))
            return null;
        var t = new Texture(DefaultSize, DefaultSize, TextureBake.Take(name, DefaultSize)) { AssetName = "Textures/" + name };
        t.Touch();
        return t;
    }

    /// <summary>Makes (or reads from the cache) every texture on worker threads, so no scene waits for them.</summary>
    public static Task WarmUpInBackground() => Task.Run(static () =>
        Parallel.ForEach(Names, static name => TextureBake.Pixels(name, DefaultSize)));

    /// <summary>A new texture of that name, or null when the name is not one of <see cref="Names"/>.</summary>
    public static Texture? Create(string name, int size = DefaultSize)
    {
        var t = new Texture(size, size) { AssetName = "Textures/" + name };
        switch (name)
        {
            case "Wallpaper": Wallpaper(t, new(0.42f, 0.30f, 0.24f), new(0.55f, 0.42f, 0.30f), 11); break;
            case "WallpaperGreen": Wallpaper(t, new(0.20f, 0.28f, 0.22f), new(0.33f, 0.40f, 0.29f), 23); break;
            case "Planks": Planks(t); break;
            case "Tiles": Tiles(t); break;
            case "Concrete": Concrete(t); break;
            case "Rust": Rust(t); break;
            case "Fabric": Fabric(t); break;
            case "Plaster": Plaster(t); break;
            case "Brick": Brick(t); break;
            case "Wood": Wood(t); break;
            case "Metal": Metal(t); break;
            case "Blood": Blood(t); break;
            default: return null;
        }
        t.Touch();
        return t;
    }

    delegate Color Shader(float u, float v);

    static void Paint(Texture t, Shader shade)
    {
        for (int y = 0; y < t.Height; y++)
        {
            float v = (y + 0.5f) / t.Height;
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, shade((x + 0.5f) / t.Width, v));
        }
    }

    static float Smooth(float edge0, float edge1, float x)
    {
        float k = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return k * k * (3 - 2 * k);
    }

    static float Fract(float x) => x - MathF.Floor(x);

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Damask medallions in half-dropped columns between thin stripes, aged by damp stains and drips.</summary>
    static void Wallpaper(Texture t, Color ground, Color ink, int seed) => Paint(t, (u, v) =>
    {
        const int columns = 2, rows = 2;
        float cu = Fract(u * columns);
        int column = (int)MathF.Floor(u * columns);
        float cv = Fract(v * rows + (column & 1) * 0.5f);
        float dx = MathF.Abs(cu - 0.5f) * 2f, dy = (cv - 0.5f) * 2f;
        float r = MathF.Sqrt(dx * dx * 1.6f + dy * dy);
        float angle = MathF.Atan2(dy, dx);
        float petals = 0.55f + 0.12f * MathF.Cos(angle * 6f) + 0.06f * MathF.Cos(angle * 14f);
        float medallion = Smooth(0.03f, 0f, r - petals) - Smooth(0.03f, 0f, r - petals * 0.62f) * 0.7f;
        float core = Smooth(0.02f, 0f, r - 0.12f);
        float stem = Smooth(0.04f, 0f, dx - 0.04f) * Smooth(0.05f, 0f, MathF.Abs(dy) - 0.98f + 0.1f);
        float stripe = Smooth(0.012f, 0f, MathF.Abs(cu - 0f) - 0.012f) + Smooth(0.012f, 0f, MathF.Abs(cu - 1f) - 0.012f)
                     + Smooth(0.006f, 0f, MathF.Abs(cu - 0.06f) - 0.004f) + Smooth(0.006f, 0f, MathF.Abs(cu - 0.94f) - 0.004f);
        float pattern = Math.Clamp(medallion + core + stem + stripe, 0f, 1f);
        var c = Mix(ground, ink, pattern * 0.85f);

        float paper = TextureNoise.Fractal(u, v, 32, 3, seed);
        c = Shade(c, 0.9f + paper * 0.2f);
        float damp = TextureNoise.Fractal(u, v, 3, 4, seed + 7);
        float stain = Smooth(0.55f, 0.75f, damp);
        float drip = TextureNoise.Stretched(u, v, 24, 2, 2, seed + 13);
        stain = Math.Max(stain, Smooth(0.72f, 0.9f, drip) * Smooth(0.3f, 0.7f, damp));
        var stained = new Color(c.R * 0.62f + 0.05f, c.G * 0.55f + 0.035f, c.B * 0.4f, 1f);
        return Mix(c, stained, stain);
    });

    /// <summary>Eight boards across, each with two butt joints, its own tone and a wavering grain.</summary>
    static void Planks(Texture t) => Paint(t, (u, v) =>
    {
        const int boards = 8;
        float bv = v * boards;
        int row = (int)MathF.Floor(bv);
        float across = bv - row;
        float joint = TextureNoise.Hash(row, 3, 91);
        float along = Fract(u - joint);
        int board = row * 2 + (along < 0.5f ? 0 : 1);
        float tone = 0.8f + TextureNoise.Hash(board, 17, 92) * 0.35f;
        float warp = TextureNoise.Stretched(u, v, 4, 16, 3, 93 + board);
        float grain = 0.5f + 0.5f * MathF.Sin((across * 5f + warp * 4f + TextureNoise.Hash(board, 5, 94) * 6f) * MathF.Tau);
        grain = grain * grain;
        float fibre = TextureNoise.Stretched(u, v, 8, 128, 2, 95);
        var wood = new Color(0.36f, 0.23f, 0.14f);
        var c = Shade(wood, tone * (0.78f + grain * 0.22f + (fibre - 0.5f) * 0.18f));
        float seam = Smooth(0.035f, 0f, across) + Smooth(0.965f, 1f, across);
        float butt = Smooth(0.006f, 0f, MathF.Min(along, 1f - along)) + Smooth(0.006f, 0f, MathF.Abs(along - 0.5f));
        float grime = TextureNoise.Fractal(u, v, 4, 3, 96);
        c = Shade(c, (1f - Math.Clamp(seam + butt, 0f, 1f) * 0.75f) * (0.8f + grime * 0.3f));
        return c;
    });

    /// <summary>Old chequered tiles with grout, chips and grime.</summary>
    static void Tiles(Texture t) => Paint(t, (u, v) =>
    {
        const int count = 4;
        float tu = u * count, tv = v * count;
        int ix = (int)MathF.Floor(tu), iy = (int)MathF.Floor(tv);
        float fx = tu - ix, fy = tv - iy;
        bool dark = ((ix + iy) & 1) == 1;
        var tile = dark ? new Color(0.16f, 0.17f, 0.18f) : new Color(0.72f, 0.69f, 0.60f);
        tile = Shade(tile, 0.9f + TextureNoise.Hash(ix, iy, 71) * 0.15f);
        float edge = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
        float grout = Smooth(0.035f, 0.02f, edge);
        float grime = TextureNoise.Fractal(u, v, 8, 4, 72);
        var c = Mix(tile, new Color(0.22f, 0.2f, 0.17f), grout);
        float chip = Smooth(0.8f, 0.86f, TextureNoise.Fractal(u, v, 16, 2, 73)) * Smooth(0.12f, 0.04f, edge);
        c = Mix(c, new Color(0.3f, 0.28f, 0.24f), chip);
        return Shade(c, 0.78f + grime * 0.32f);
    });

    static void Concrete(Texture t) => Paint(t, (u, v) =>
    {
        float n = TextureNoise.Fractal(u, v, 4, 6, 31);
        float pits = Smooth(0.93f, 0.98f, TextureNoise.Hash((int)(u * 256), (int)(v * 256), 32));
        float blotch = TextureNoise.Fractal(u, v, 2, 3, 33);
        float k = 0.42f + n * 0.25f - pits * 0.15f - Smooth(0.6f, 0.8f, blotch) * 0.1f;
        return new Color(k, k * 0.98f, k * 0.95f);
    });

    static void Rust(Texture t) => Paint(t, (u, v) =>
    {
        float n = TextureNoise.Fractal(u, v, 4, 6, 41);
        float spread = Smooth(0.35f, 0.6f, TextureNoise.Fractal(u, v, 3, 4, 42));
        var metal = new Color(0.32f, 0.3f, 0.29f);
        var rust = new Color(0.45f, 0.2f, 0.08f);
        var flake = new Color(0.6f, 0.32f, 0.12f);
        var c = Mix(metal, Mix(rust, flake, Smooth(0.5f, 0.8f, n)), spread);
        float pit = Smooth(0.9f, 0.97f, TextureNoise.Value(u, v, 64, 43));
        return Shade(c, (0.8f + n * 0.35f) * (1f - pit * 0.4f));
    });

    /// <summary>A plain weave: threads over and under in a checker, a little uneven.</summary>
    static void Fabric(Texture t) => Paint(t, (u, v) =>
    {
        const int threads = 64;
        float x = u * threads, y = v * threads;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        bool warpOnTop = ((ix + iy) & 1) == 0;
        float across = warpOnTop ? Fract(x) : Fract(y);
        float thread = MathF.Sin(across * MathF.PI);
        float slub = TextureNoise.Stretched(u, v, 64, 4, 2, 51);
        var cloth = new Color(0.42f, 0.12f, 0.12f);
        float wear = TextureNoise.Fractal(u, v, 4, 3, 52);
        return Shade(cloth, (0.6f + thread * 0.35f + (slub - 0.5f) * 0.2f) * (0.85f + wear * 0.25f));
    });

    static void Plaster(Texture t) => Paint(t, (u, v) =>
    {
        float n = TextureNoise.Fractal(u, v, 8, 5, 61);
        float ridge = 1f - MathF.Abs(TextureNoise.Fractal(u, v, 4, 4, 62) * 2f - 1f);
        float crack = Smooth(0.975f, 0.995f, ridge);
        float damp = Smooth(0.55f, 0.8f, TextureNoise.Fractal(u, v, 2, 3, 63));
        var c = new Color(0.7f, 0.67f, 0.6f);
        c = Shade(c, 0.9f + n * 0.14f - crack * 0.12f);
        return Mix(c, new Color(0.46f, 0.42f, 0.33f), damp * 0.5f);
    });

    /// <summary>Running bond: eight courses, four bricks a course, every other course shifted by half a brick.</summary>
    static void Brick(Texture t) => Paint(t, (u, v) =>
    {
        const int courses = 8, perCourse = 4;
        float bv = v * courses;
        int course = (int)MathF.Floor(bv);
        float fy = bv - course;
        float bu = u * perCourse + ((course & 1) == 1 ? 0.5f : 0f);
        int brick = (int)MathF.Floor(bu);
        float fx = bu - brick;
        brick = ((brick % perCourse) + perCourse) % perCourse;
        float edge = MathF.Min(MathF.Min(fx, 1 - fx) * 0.5f, MathF.Min(fy, 1 - fy));
        float mortar = Smooth(0.07f, 0.04f, edge);
        var clay = Shade(new Color(0.45f, 0.2f, 0.14f), 0.8f + TextureNoise.Hash(brick, course, 81) * 0.35f);
        float n = TextureNoise.Fractal(u, v, 16, 3, 82);
        var c = Mix(Shade(clay, 0.85f + n * 0.3f), new Color(0.42f, 0.4f, 0.36f), mortar);
        float soot = TextureNoise.Fractal(u, v, 2, 3, 83);
        return Shade(c, 0.75f + soot * 0.35f);
    });

    /// <summary>Grain without joints, for furniture and doors.</summary>
    static void Wood(Texture t) => Paint(t, (u, v) =>
    {
        float warp = TextureNoise.Stretched(u, v, 2, 8, 3, 21);
        float grain = 0.5f + 0.5f * MathF.Sin((v * 12f + warp * 3f) * MathF.Tau);
        float fibre = TextureNoise.Stretched(u, v, 4, 96, 2, 22);
        float k = 0.75f + grain * grain * 0.25f + (fibre - 0.5f) * 0.2f;
        return Shade(new Color(0.42f, 0.27f, 0.16f), k);
    });

    static void Metal(Texture t) => Paint(t, (u, v) =>
    {
        float brushed = TextureNoise.Stretched(u, v, 2, 128, 3, 11);
        float smudge = TextureNoise.Fractal(u, v, 3, 4, 12);
        float k = 0.5f + brushed * 0.15f + (smudge - 0.5f) * 0.15f;
        return new Color(k, k * 1.01f, k * 1.04f);
    });

    /// <summary>A splat with a ragged rim and a few droplets; transparent around it, for decals.</summary>
    static void Blood(Texture t) => Paint(t, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx) / MathF.Tau + 0.5f;
        float rim = 0.22f + 0.1f * TextureNoise.Value(angle, 0f, 12, 1, 101) + 0.05f * TextureNoise.Value(angle, 0f, 40, 1, 102);
        float body = Smooth(rim + 0.01f, rim - 0.01f, r);
        float drops = Smooth(0.86f, 0.9f, TextureNoise.Value(u, v, 24, 103)) * Smooth(0.48f, 0.3f, r);
        float alpha = Math.Clamp(body + drops, 0f, 1f);
        float n = TextureNoise.Fractal(u, v, 8, 3, 104);
        var c = Shade(new Color(0.35f, 0.02f, 0.02f), 0.7f + n * 0.5f + Smooth(rim, 0f, r) * 0.2f);
        return c with { A = alpha * 0.95f };
    });
}
