using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The unit primitives every renderer draws: a 1 m box and sphere, a capsule of radius 0.5 and height 2, a cylinder
/// of diameter 1 and height 2, a cone of diameter 1 and height 1 (tip up), a 10 m floor plane facing up and a 1 m
/// quad facing -Z. All are centred on the origin except the plane, which lies in it.
/// </summary>
public static class PrimitiveMeshes
{
    const int Segments = 24;
    const int Rings = 16;

    static readonly MeshData?[] cache = new MeshData?[Enum.GetValues<PrimitiveShape>().Length];

    /// <summary>The shared mesh of a shape; callers never change it.</summary>
    public static MeshData Get(PrimitiveShape shape)
    {
        lock (cache)
            return cache[(int)shape] ??= Build(shape);
    }

    public static void LocalBounds(PrimitiveShape shape, out Vector3 min, out Vector3 max)
    {
        switch (shape)
        {
            case PrimitiveShape.Capsule:
            case PrimitiveShape.Cylinder:
                min = new Vector3(-0.5f, -1f, -0.5f);
                max = new Vector3(0.5f, 1f, 0.5f);
                break;
            case PrimitiveShape.Plane:
                min = new Vector3(-5f, 0f, -5f);
                max = new Vector3(5f, 0f, 5f);
                break;
            case PrimitiveShape.Quad:
                min = new Vector3(-0.5f, -0.5f, 0f);
                max = new Vector3(0.5f, 0.5f, 0f);
                break;
            default:
                min = new Vector3(-0.5f);
                max = new Vector3(0.5f);
                break;
        }
    }

    /// <summary>
    /// Texture coordinates that repeat <paramref name="tilesPerMetre"/> times a metre on the face a vertex belongs to,
    /// measured on the scaled object, so a 10 m wall shows ten planks where a 1 m crate shows one and a moving door
    /// keeps its grain. Each face is seen unmirrored from outside, with the picture's top up.
    /// </summary>
    public static Vector2 BoxMapUv(Vector3 localPosition, Vector3 localNormal, Vector3 scale, float tilesPerMetre)
    {
        var s = localPosition * scale;
        // a normal stretches the opposite way to its surface
        var n = new Vector3(localNormal.X / MathF.Max(scale.X, 1e-6f), localNormal.Y / MathF.Max(scale.Y, 1e-6f), localNormal.Z / MathF.Max(scale.Z, 1e-6f));
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        Vector2 uv;
        if (ax >= ay && ax >= az)
            uv = new Vector2(n.X > 0 ? s.Z : -s.Z, -s.Y);
        else if (ay >= az)
            uv = new Vector2(s.X, n.Y > 0 ? -s.Z : s.Z);
        else
            uv = new Vector2(n.Z > 0 ? -s.X : s.X, -s.Y);
        return uv * tilesPerMetre;
    }

    static MeshData Build(PrimitiveShape shape)
    {
        var m = new MeshData();
        switch (shape)
        {
            case PrimitiveShape.Box: Box(m); break;
            case PrimitiveShape.Sphere: Sphere(m, 0.5f, 0f); break;
            case PrimitiveShape.Capsule: Sphere(m, 0.5f, 0.5f); break;
            case PrimitiveShape.Cylinder: Cylinder(m, 0.5f, 0.5f, 1f, -1f); break;
            case PrimitiveShape.Cone: Cylinder(m, 0.5f, 0f, 0.5f, -0.5f); break;
            case PrimitiveShape.Plane: Face(m, Vector3.Zero, new Vector3(10, 0, 0), new Vector3(0, 0, 10), Vector3.UnitY); break;
            case PrimitiveShape.Quad: Face(m, Vector3.Zero, new Vector3(-1, 0, 0), new Vector3(0, 1, 0), -Vector3.UnitZ); break;
        }
        return m;
    }

    /// <summary>A rectangle around <paramref name="centre"/> spanning <paramref name="right"/> and <paramref name="up"/> (full lengths).</summary>
    static void Face(MeshData m, Vector3 centre, Vector3 right, Vector3 up, Vector3 normal)
    {
        var r = right * 0.5f;
        var u = up * 0.5f;
        int a = m.AddVertex(centre - r + u, normal, new Vector2(0, 0));
        int b = m.AddVertex(centre + r + u, normal, new Vector2(1, 0));
        int c = m.AddVertex(centre + r - u, normal, new Vector2(1, 1));
        int d = m.AddVertex(centre - r - u, normal, new Vector2(0, 1));
        m.AddQuad(a, b, c, d);
    }

    static void Box(MeshData m)
    {
        // right vectors chosen so each face reads unmirrored from outside, like BoxMapUv
        Face(m, new Vector3(0.5f, 0, 0), new Vector3(0, 0, 1), Vector3.UnitY, Vector3.UnitX);
        Face(m, new Vector3(-0.5f, 0, 0), new Vector3(0, 0, -1), Vector3.UnitY, -Vector3.UnitX);
        Face(m, new Vector3(0, 0.5f, 0), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, new Vector3(0, -0.5f, 0), Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY);
        Face(m, new Vector3(0, 0, 0.5f), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(m, new Vector3(0, 0, -0.5f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
    }

    /// <summary>A sphere; with a <paramref name="stretch"/> its halves part along Y into a capsule.</summary>
    static void Sphere(MeshData m, float radius, float stretch)
    {
        int half = Rings / 2;
        int start = m.VertexCount;
        int rows = 0;
        for (int ring = 0; ring <= Rings; ring++)
        {
            // the equator ring appears twice on a capsule, once for each half
            int copies = stretch > 0f && ring == half ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float lat = MathF.PI * ring / Rings;
                var (sinLat, cosLat) = MathF.SinCos(lat);
                bool top = ring < half || (ring == half && copy == 0);
                float offset = stretch > 0f ? (top ? stretch : -stretch) : 0f;
                float v = stretch > 0f ? (1f - (cosLat * radius + offset + radius + stretch) / (2f * (radius + stretch))) : ring / (float)Rings;
                for (int seg = 0; seg <= Segments; seg++)
                {
                    float lon = MathF.Tau * seg / Segments;
                    var (sinLon, cosLon) = MathF.SinCos(lon);
                    var n = new Vector3(sinLat * cosLon, cosLat, sinLat * sinLon);
                    m.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2(seg / (float)Segments, v));
                }
                rows++;
            }
        }
        int stride = Segments + 1;
        for (int row = 0; row < rows - 1; row++)
            for (int seg = 0; seg < Segments; seg++)
            {
                int a = start + row * stride + seg, b = a + 1, c = a + stride + 1, d = a + stride;
                m.AddQuad(a, b, c, d);
            }
    }

    /// <summary>A tube from <paramref name="bottom"/> to <paramref name="top"/> with capped ends; a top radius of 0 makes a cone.</summary>
    static void Cylinder(MeshData m, float bottomRadius, float topRadius, float top, float bottom)
    {
        float height = top - bottom;
        float slope = (bottomRadius - topRadius) / height;
        int start = m.VertexCount;
        for (int seg = 0; seg <= Segments; seg++)
        {
            float lon = MathF.Tau * seg / Segments;
            var (s, c) = MathF.SinCos(lon);
            var n = Vector3.Normalize(new Vector3(c, slope, s));
            float u = seg / (float)Segments;
            m.AddVertex(new Vector3(c * topRadius, top, s * topRadius), n, new Vector2(u, 0));
            m.AddVertex(new Vector3(c * bottomRadius, bottom, s * bottomRadius), n, new Vector2(u, 1));
        }
        for (int seg = 0; seg < Segments; seg++)
        {
            int a = start + seg * 2;
            m.AddQuad(a, a + 2, a + 3, a + 1);
        }
        Cap(m, top, topRadius, Vector3.UnitY);
        Cap(m, bottom, bottomRadius, -Vector3.UnitY);
    }

    static void Cap(MeshData m, float y, float radius, Vector3 normal)
    {
        if (radius <= 0f)
            return;
        int centre = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        for (int seg = 0; seg <= Segments; seg++)
        {
            float lon = MathF.Tau * seg / Segments;
            var (s, c) = MathF.SinCos(lon);
            m.AddVertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (int seg = 0; seg < Segments; seg++)
            m.AddTriangle(centre, centre + 1 + seg, centre + 2 + seg);
    }
}
