using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>A rectangular hole in a room's floor or ceiling: a stairwell, a hatch, broken boards.</summary>
public sealed class RoomHole
{
    /// <summary>Middle of the hole in room space: X east, then Z north, from the middle of the floor.</summary>
    public Vector2 Centre;

    /// <summary>Extent along X, then along Z.</summary>
    public Vector2 Size = Vector2.One;

    public RoomHole() { }

    public RoomHole(Vector2 centre, Vector2 size)
    {
        Centre = centre;
        Size = size;
    }

    public float MinX => Centre.X - Size.X / 2;
    public float MaxX => Centre.X + Size.X / 2;
    public float MinZ => Centre.Y - Size.Y / 2;
    public float MaxZ => Centre.Y + Size.Y / 2;
}
