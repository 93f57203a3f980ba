using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Triangles ready for the backend to upload: positions, normals, texture coordinates, colours and 16-bit indices.
/// Front faces wind clockwise seen from outside (this world is left-handed), which the backend's mirror to its
/// right-handed space turns into the usual counter-clockwise.
/// </summary>
public sealed class MeshData
{
    /// <summary>The most vertices one mesh holds, so its indices fit 16 bits.</summary>
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();

    /// <summary>RGBA bytes per vertex; empty means white.</summary>
    public readonly List<uint> Colors = new();
    public readonly List<ushort> Indices = new();

    public Vector3 BoundsMin = new(float.MaxValue);
    public Vector3 BoundsMax = new(float.MinValue);

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        BoundsMin = Vector3.Min(BoundsMin, position);
        BoundsMax = Vector3.Max(BoundsMax, position);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the way its vertices' normals point; a triangle with no area is dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var cross = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (cross.LengthSquared() < 1e-12f)
            return;
        var normal = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, normal) > 0f)
            (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public static uint PackColor(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }
}
