using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>The answer of a nearest-point query or a mesh ray cast.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh.</summary>
    public Vector3 Position;

    /// <summary>Up for a sampled point; the direction away from the edge for a ray cast that was stopped.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>The area bit of the polygon hit (1 &lt;&lt; area).</summary>
    public int Mask;

    /// <summary>True when something was found (a point, or for a ray cast an edge in the way).</summary>
    public bool Hit;
}
