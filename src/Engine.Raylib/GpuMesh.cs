using System.Numerics;
using Raylib_cs;

namespace DuskHouse.Engine.Raylib;

/// <summary>Copies engine mesh data into a device mesh.</summary>
static class GpuMesh
{
    public static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        bool colors = data.Colors.Count == data.VertexCount && data.VertexCount > 0;
        if (colors)
            mesh.AllocColors();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var uv = data.Uvs[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
            if (colors)
                ((uint*)mesh.Colors)[i] = data.Colors[i];
        }
        for (int i = 0; i < data.Indices.Count; i++)
            mesh.Indices[i] = data.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Engine world space is left-handed; the device's is right-handed, so Z is mirrored on the way in.</summary>
    public static Vector3 ToDevice(Vector3 v) => new(v.X, v.Y, -v.Z);

    static readonly Matrix4x4 mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A model matrix for the device: the engine's transform, then the mirror, in the device's layout.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * mirror);

    public static Matrix4x4 MirrorOnly => Matrix4x4.Transpose(mirror);
}
