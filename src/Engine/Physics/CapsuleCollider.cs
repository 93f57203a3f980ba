/*
 * Gives a collider its capsule along a chosen local axis. Scaled turns radius, height and the
 * object's scale into world measures, which both the physics shape and the wireframe use. Both are
 * built along Y, and PrimitiveRotation supplies the turn to the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace DuskHouse.Engine;

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule: limbs, bodies, poles.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis direction = CapsuleAxis.Y;

    [Range(0, 1000, AboveMin = true)]
    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    /// <summary>Full length from tip to tip, rounded ends included.</summary>
    [Range(0, 1000, AboveMin = true)]
    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set { if (direction != value) { direction = value; ShapeChanged(); } }
    }

    /// <summary>
    /// Turns the Y axis onto the chosen one: -90 degrees about Z takes Y to X, and +90 degrees
    /// about X takes Y to Z.
    /// </summary>
    internal override Quaternion PrimitiveRotation => direction switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal void Scaled(Vector3 scale, out float r, out float h)
    {
        var s = Vector3.Abs(scale);
        var (along, a, b) = direction switch
        {
            CapsuleAxis.X => (s.X, s.Y, s.Z),
            CapsuleAxis.Z => (s.Z, s.X, s.Y),
            _ => (s.Y, s.X, s.Z),
        };
        // The cross-section stays round, so the larger of the two sideways scales wins. The height
        // never drops below two radii: radius 0.5 and height 2 along Y at scale (1, 0.25, 3) give
        // r = 1.5 and h = 3, a sphere.
        r = MathF.Max(1e-3f, MathF.Abs(radius) * MathF.Max(a, b));
        h = MathF.Max(MathF.Abs(height) * along, 2 * r);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Scaled(scale, out var r, out var h);
        // CapsuleShape takes the straight part between the rounded ends, which Scaled keeps from
        // going negative.
        return new CapsuleShape(r, h - 2 * r);
    }

    internal override void DrawWire(DebugDraw draw, Color color)
    {
        GetWorldPose(out var p, out var rot);
        Scaled(Transform.LossyScale, out var r, out var h);
        DrawCapsule(draw, p, rot, r, h, color);
    }

    internal static void DrawCapsule(DebugDraw draw, Vector3 centre, Quaternion rotation, float r, float h, Color color)
    {
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        var side1 = Vector3.Transform(Vector3.UnitX, rotation) * r;
        var side2 = Vector3.Transform(Vector3.UnitZ, rotation) * r;
        // Distance from the centre to the middle of either rounded end: h = 2 and r = 0.5 give
        // 0.5. It needs h of at least 2 * r, or the ends would swap sides.
        float half = h * 0.5f - r;
        var top = centre + axis * half;
        var bottom = centre - axis * half;
        draw.AddWireSphere(top, r, color, 12);
        draw.AddWireSphere(bottom, r, color, 12);
        draw.AddLine(top + side1, bottom + side1, color);
        draw.AddLine(top - side1, bottom - side1, color);
        draw.AddLine(top + side2, bottom + side2, color);
        draw.AddLine(top - side2, bottom - side2, color);
    }
}
