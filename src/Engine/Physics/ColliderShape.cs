using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

/// <summary>
/// The solver-side shape of one collider: the collider's primitive placed in its body's frame. It carries its
/// collider so every query and contact can get back to the component without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }
}
