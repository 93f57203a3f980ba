using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A baked navigation mesh: convex polygons at any height joined by shared edges. The bake makes every polygon
/// an axis-aligned rectangle seen from above (with extra points where its neighbours change) lying on a plane,
/// which keeps point location and nearest-point queries to a clamp.
/// </summary>
public sealed class NavMeshData
{
    internal struct Poly
    {
        public int FirstVert;
        public int VertCount;
        public float MinX, MinZ, MaxX, MaxZ;
        public float MinY, MaxY;

        // height on the polygon: A + Bx * x + Bz * z
        public float A, Bx, Bz;
        public int Area;
    }

    internal Poly[] Polys = [];
    internal Vector3[] Verts = [];

    /// <summary>For the edge from vertex i to i + 1 of a polygon, the polygon across it or -1.</summary>
    internal int[] Neighbours = [];

    // a coarse grid of buckets listing the polygons over each, for nearest-point queries
    internal float BucketSize = 2f;
    internal float OriginX, OriginZ;
    internal int BucketsX, BucketsZ;
    internal int[] BucketStart = [0];
    internal int[] BucketPolys = [];

    public int PolygonCount => Polys.Length;
    public NavMeshBuildSettings Settings { get; internal set; }

    /// <summary>Copies the corners of polygon <paramref name="index"/> (counter-clockwise seen from above).</summary>
    public int GetPolygon(int index, Span<Vector3> corners)
    {
        ref var p = ref Polys[index];
        int n = Math.Min(p.VertCount, corners.Length);
        for (int i = 0; i < n; i++)
            corners[i] = Verts[p.FirstVert + i];
        return n;
    }

    /// <summary>The area type of polygon <paramref name="index"/>.</summary>
    public int GetArea(int index) => Polys[index].Area;

    internal float HeightAt(int poly, float x, float z)
    {
        ref var p = ref Polys[poly];
        return p.A + p.Bx * x + p.Bz * z;
    }

    internal Vector3 ClosestPoint(int poly, Vector3 point)
    {
        ref var p = ref Polys[poly];
        float x = Math.Clamp(point.X, p.MinX, p.MaxX);
        float z = Math.Clamp(point.Z, p.MinZ, p.MaxZ);
        return new Vector3(x, p.A + p.Bx * x + p.Bz * z, z);
    }

    internal bool ContainsXZ(int poly, float x, float z, float tolerance = 1e-4f)
    {
        ref var p = ref Polys[poly];
        return x >= p.MinX - tolerance && x <= p.MaxX + tolerance && z >= p.MinZ - tolerance && z <= p.MaxZ + tolerance;
    }

    internal Vector3 Centre(int poly)
    {
        ref var p = ref Polys[poly];
        float x = (p.MinX + p.MaxX) * 0.5f, z = (p.MinZ + p.MaxZ) * 0.5f;
        return new Vector3(x, HeightAt(poly, x, z), z);
    }

    internal void BuildBuckets()
    {
        if (Polys.Length == 0)
        {
            BucketsX = BucketsZ = 0;
            BucketStart = [0];
            BucketPolys = [];
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < Polys.Length; i++)
        {
            minX = MathF.Min(minX, Polys[i].MinX);
            minZ = MathF.Min(minZ, Polys[i].MinZ);
            maxX = MathF.Max(maxX, Polys[i].MaxX);
            maxZ = MathF.Max(maxZ, Polys[i].MaxZ);
        }
        OriginX = minX;
        OriginZ = minZ;
        BucketsX = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / BucketSize) + 1);
        BucketsZ = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / BucketSize) + 1);
        var counts = new int[BucketsX * BucketsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Polys.Length; i++)
            {
                BucketRange(Polys[i].MinX, Polys[i].MinZ, Polys[i].MaxX, Polys[i].MaxZ, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int b = z * BucketsX + x;
                        if (pass == 0)
                            counts[b + 1]++;
                        else
                            BucketPolys[BucketStart[b] + counts[b]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int b = 1; b < counts.Length; b++)
                    counts[b] += counts[b - 1];
                BucketStart = counts;
                BucketPolys = new int[counts[^1]];
                counts = new int[BucketsX * BucketsZ + 1];
            }
        }
    }

    internal void BucketRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - OriginX) / BucketSize), 0, BucketsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - OriginZ) / BucketSize), 0, BucketsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - OriginX) / BucketSize), 0, BucketsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - OriginZ) / BucketSize), 0, BucketsZ - 1);
    }
}
