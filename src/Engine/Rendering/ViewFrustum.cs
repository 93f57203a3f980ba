using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The six planes that bound what a camera sees, for throwing away renderers and lights that cannot show.
/// Set once per camera per frame and reused; the planes' normals point inside.
/// </summary>
public sealed class ViewFrustum
{
    readonly Vector3[] normals = new Vector3[6];
    readonly float[] offsets = new float[6];

    public void Set(Camera camera, float aspect) =>
        Set(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <param name="fieldOfView">Vertical, in degrees.</param>
    public void Set(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        float tanV = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float tanH = tanV * aspect;
        SetPlane(0, f, position + f * near);
        SetPlane(1, -f, position + f * far);
        SetPlane(2, Vector3.Normalize(r + f * tanH), position);
        SetPlane(3, Vector3.Normalize(-r + f * tanH), position);
        SetPlane(4, Vector3.Normalize(u + f * tanV), position);
        SetPlane(5, Vector3.Normalize(-u + f * tanV), position);
    }

    void SetPlane(int i, Vector3 normal, Vector3 point)
    {
        normals[i] = normal;
        offsets[i] = -Vector3.Dot(normal, point);
    }

    /// <summary>False only when the box lies wholly outside one plane (a box near a corner may pass while unseen).</summary>
    public bool Intersects(Vector3 min, Vector3 max)
    {
        for (int i = 0; i < 6; i++)
        {
            var n = normals[i];
            // the box corner furthest along the plane's normal
            var p = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, p) + offsets[i] < 0f)
                return false;
        }
        return true;
    }

    public bool IntersectsSphere(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
            if (Vector3.Dot(normals[i], centre) + offsets[i] < -radius)
                return false;
        return true;
    }

    /// <summary>The axis-aligned world box around a local box carried by <paramref name="localToWorld"/>.</summary>
    public static void TransformBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 localToWorld, out Vector3 min, out Vector3 max)
    {
        var centre = Vector3.Transform((localMin + localMax) * 0.5f, localToWorld);
        var e = (localMax - localMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        min = centre - extent;
        max = centre + extent;
    }
}
