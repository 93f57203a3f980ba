using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>What a ray or shape cast struck.</summary>
public struct RaycastHit
{
    /// <summary>The contact point on the struck collider's surface, in world space.</summary>
    public Vector3 Point;

    /// <summary>The struck surface's normal, pointing back toward the cast.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray or the cast shape travelled before touching.</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The body the struck collider belongs to, or null for level geometry.</summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;

    /// <summary>The struck collider's own transform.</summary>
    public readonly Transform Transform => Collider.Transform;
}
