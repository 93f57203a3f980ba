/*
 * Gives a collider its box, with the same scaled size used for the physics shape and the debug
 * wireframe, so the two agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace DuskHouse.Engine;

/// <summary>A box: walls, floors, crates, doors and most trigger volumes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Edge lengths in the object's local space, before scale.</summary>
    [Range(0, 1000, AboveMin = true)]
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Mirrored scales count as positive, and no edge falls below 1 mm: size 2 at scale -0.5 gives
    /// 1, size 0 gives 0.001.
    /// </summary>
    internal Vector3 ScaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(ScaledSize(scale).ToJ());

    internal override void DrawWire(DebugDraw draw, Color color)
    {
        GetWorldPose(out var p, out var r);
        // Rotation comes before translation; scale is already in the size.
        var m = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        draw.AddWireBox(m, Vector3.Zero, ScaledSize(Transform.LossyScale), color);
    }
}
