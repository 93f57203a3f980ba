namespace DuskHouse.Engine;

/// <summary>The side of a doorway a door hangs from, seen from the doorway's first room looking into the second.</summary>
public enum DoorHinge
{
    Left,
    Right,
}
