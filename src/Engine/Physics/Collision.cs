using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>A contact between two solid colliders, seen from one of them.</summary>
public readonly struct Collision
{
    internal Collision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Self = self;
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiving side's collider.</summary>
    public Collider Self { get; }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; }

    public PhysicsBody? Body => Collider.AttachedBody;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>A contact point in world space (zero on the exit report).</summary>
    public Vector3 Point { get; }

    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; }
}
