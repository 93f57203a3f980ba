using System.Numerics;
using Jitter2.Collision.Shapes;

namespace DuskHouse.Engine;

/// <summary>A sphere: balls, heads, perception and target volumes.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius before scale; the largest axis of the scale applies.</summary>
    [Range(0, 1000, AboveMin = true)]
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value)
                return;
            radius = value;
            ShapeChanged();
        }
    }

    internal float ScaledRadius(Vector3 scale) => MathF.Max(1e-3f, MathF.Abs(radius) * JitterMath.MaxAbs(scale));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void DrawWire(DebugDraw draw, Color color)
    {
        GetWorldPose(out var p, out _);
        draw.AddWireSphere(p, ScaledRadius(Transform.LossyScale), color);
    }
}
