namespace DuskHouse.Engine;

/// <summary>
/// A storey: the rooms under it stand on its floor height, in the storey's coordinates, and take its room
/// defaults (height, whether they build a floor, materials) before those of the house.
/// </summary>
public sealed class Storey : RoomDefaults
{
    /// <summary>Height of the storey's floor above its parent; the object stands there.</summary>
    public float FloorHeight
    {
        get => Transform.LocalPosition.Y;
        set
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new System.Numerics.Vector3(p.X, value, p.Z);
        }
    }
}
