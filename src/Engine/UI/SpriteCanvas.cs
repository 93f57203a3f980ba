using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// Draws anti-aliased vector shapes into a white-on-transparent texture: each shape is a signed distance in
/// pixels (negative inside), and a pixel's coverage is how far its centre lies inside the edge. Shapes are
/// combined as coverage (add, cut out), so icons stay crisp and tint to any colour.
/// </summary>
internal sealed class SpriteCanvas
{
    readonly float[] coverage;

    public SpriteCanvas(int size)
    {
        Size = size;
        coverage = new float[size * size];
    }

    public int Size { get; }

    /// <summary>Adds a shape at <paramref name="opacity"/>.</summary>
    public void Add(Func<Vector2, float> distance, float opacity = 1f) => Apply(distance, opacity, cut: false);

    /// <summary>Removes a shape, leaving a transparent hole.</summary>
    public void Cut(Func<Vector2, float> distance) => Apply(distance, 1f, cut: true);

    void Apply(Func<Vector2, float> distance, float opacity, bool cut)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float a = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * opacity;
                if (a <= 0f)
                    continue;
                int i = y * Size + x;
                coverage[i] = cut ? coverage[i] * (1f - a) : 1f - (1f - coverage[i]) * (1f - a);
            }
    }

    public Texture ToTexture(string name)
    {
        var t = new Texture(Size, Size) { Repeat = false, Smooth = true, AssetName = name };
        for (int i = 0; i < coverage.Length; i++)
        {
            t.Pixels[i * 4] = 255;
            t.Pixels[i * 4 + 1] = 255;
            t.Pixels[i * 4 + 2] = 255;
            t.Pixels[i * 4 + 3] = (byte)Math.Clamp(coverage[i] * 255f + 0.5f, 0f, 255f);
        }
        t.Touch();
        return t;
    }

    // ---- distances ----

    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Func<Vector2, float> Ring(float cx, float cy, float r, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness * 0.5f;

    /// <summary>A box centred at (cx, cy) with half sizes and rounded corners.</summary>
    public static Func<Vector2, float> Box(float cx, float cy, float hw, float hh, float radius = 0f) => p =>
    {
        var q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - radius, hh - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke from a to b with round ends.</summary>
    public static Func<Vector2, float> Line(float ax, float ay, float bx, float by, float thickness) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var pa = p - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-4f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    };

    /// <summary>A filled polygon (points in order, either winding).</summary>
    public static Func<Vector2, float> Polygon(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++)
            v[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return p =>
        {
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Math.Max(1e-4f, e.LengthSquared()), 0f, 1f);
                d = Math.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>An arc of a ring from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 at the top, clockwise).</summary>
    public static Func<Vector2, float> Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg) => p =>
    {
        var d = p - new Vector2(cx, cy);
        float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        angle = ((angle - fromDeg) % 360f + 360f) % 360f;
        float span = ((toDeg - fromDeg) % 360f + 360f) % 360f;
        if (angle <= span)
            return MathF.Abs(d.Length() - r) - thickness * 0.5f;
        // outside the sweep: distance to the nearer end cap
        float Cap(float deg)
        {
            float rad = deg * MathF.PI / 180f;
            var end = new Vector2(cx + MathF.Sin(rad) * r, cy - MathF.Cos(rad) * r);
            return Vector2.Distance(p, end) - thickness * 0.5f;
        }
        return Math.Min(Cap(fromDeg), Cap(toDeg));
    };

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => Math.Max(a(p), b(p));
}
