using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A marker the bake reads: an extra obstacle, a volume of another area type, or geometry to leave out.
/// The volume is a box of <see cref="Size"/> around <see cref="Center"/> in this object's space.
/// </summary>
public sealed class NavArea : Behaviour
{
    /// <summary>What the marker does to the bake.</summary>
    public NavAreaKind Kind = NavAreaKind.Obstacle;

    /// <summary>The area type given to the floor inside the volume (<see cref="NavAreaKind.AreaType"/>), 2 to 31 for the game's own.</summary>
    public int Area = 2;

    /// <summary>Centre of the volume in this object's space.</summary>
    public Vector3 Center;

    /// <summary>Size of the volume in this object's space (scaled by the object).</summary>
    public Vector3 Size = Vector3.One;

    internal Matrix4x4 VolumeToWorld => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;
}
