using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>Merged level geometry of one material and layer in one patch of the level.</summary>
public sealed class StaticBatch
{
    public StaticBatch(Material? material, int layer, MeshData mesh)
    {
        Material = material;
        Layer = layer;
        Mesh = mesh;
    }

    public Material? Material { get; }
    public int Layer { get; }

    /// <summary>World-space triangles; the renderers' colours are in the vertex colours.</summary>
    public MeshData Mesh { get; }
}

/// <summary>
/// Merges the static renderers of a level into a few world-space meshes, one set per material, layer and patch of
/// ground, so a furnished house costs a handful of draws and whole patches can be skipped when out of view.
/// </summary>
public static class StaticBatcher
{
    /// <summary>The side of a square patch of level that shares one batch, in metres.</summary>
    public const float CellSize = 8f;

    /// <summary>Whether the backend draws this renderer as part of a batch instead of on its own.</summary>
    public static bool IsBatched(MeshRenderer r) => r.Static && r.CastShadows && !(r.Material?.Transparent ?? false);

    public static List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers)
    {
        var open = new Dictionary<(Material?, int, int, int), MeshData>();
        var batches = new List<StaticBatch>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBatched(r) || !r.IsActiveAndEnabled)
                continue;
            var source = PrimitiveMeshes.Get(r.Shape);
            var localToWorld = r.Transform.LocalToWorld;
            var centre = Vector3.Transform(Vector3.Zero, localToWorld);
            var key = (r.Material, r.SceneObject.Layer, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!open.TryGetValue(key, out var mesh) || mesh.VertexCount + source.VertexCount > MeshData.MaxVertices)
            {
                mesh = new MeshData();
                open[key] = mesh;
                batches.Add(new StaticBatch(r.Material, r.SceneObject.Layer, mesh));
            }
            Append(mesh, source, r, localToWorld);
        }
        return batches;
    }

    static void Append(MeshData into, MeshData source, MeshRenderer r, Matrix4x4 localToWorld)
    {
        Matrix4x4.Invert(localToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var scale = new Vector3(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
            new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
        float tiles = r.Material?.Texture != null ? r.Material.TilesPerMetre : 0f;
        uint color = MeshData.PackColor(r.EffectiveColor);
        // a mirrored transform turns the triangles inside out, so their order flips back
        bool mirrored = localToWorld.GetDeterminant() < 0f;
        int first = into.VertexCount;
        for (int v = 0; v < source.VertexCount; v++)
        {
            var p = source.Positions[v];
            var n = source.Normals[v];
            var uv = tiles > 0f ? PrimitiveMeshes.BoxMapUv(p, n, scale, tiles) : source.Uvs[v];
            var worldNormal = Vector3.TransformNormal(n, normalMatrix);
            into.AddVertex(Vector3.Transform(p, localToWorld), worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : n, uv);
            into.Colors.Add(color);
        }
        for (int t = 0; t < source.Indices.Count; t += 3)
        {
            int a = first + source.Indices[t], b = first + source.Indices[t + 1], c = first + source.Indices[t + 2];
            into.Indices.Add((ushort)a);
            into.Indices.Add((ushort)(mirrored ? c : b));
            into.Indices.Add((ushort)(mirrored ? b : c));
        }
    }
}
