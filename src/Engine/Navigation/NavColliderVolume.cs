using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>The box the navigation bake rasterizes for a collider: the shape itself, or the box around a round one.</summary>
internal static class NavColliderVolume
{
    /// <summary>The placement of the unit cube that covers <paramref name="collider"/> in the world.</summary>
    public static Matrix4x4 Of(Collider collider)
    {
        var t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
                return Matrix4x4.CreateScale(box.Size) * Matrix4x4.CreateTranslation(box.Center) * t.LocalToWorld;
            case SphereCollider sphere:
            {
                collider.GetWorldPose(out var p, out _);
                float d = 2 * sphere.ScaledRadius(t.LossyScale);
                return Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(p);
            }
            case CapsuleCollider capsule:
            {
                collider.GetWorldPose(out var p, out var r);
                capsule.Scaled(t.LossyScale, out float radius, out float height);
                return Matrix4x4.CreateScale(2 * radius, height, 2 * radius) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
            }
            default:
            {
                var (min, max) = collider.Bounds;
                return Matrix4x4.CreateScale(Vector3.Max(max - min, new Vector3(1e-3f))) * Matrix4x4.CreateTranslation((min + max) / 2);
            }
        }
    }
}
