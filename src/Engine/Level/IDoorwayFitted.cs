namespace DuskHouse.Engine;

/// <summary>
/// A door that sizes itself to the doorway it is hung in. The doorway places the door's object on the hinge post
/// (origin on the floor, +X along the opening to the latch side, +Y up) and calls this on every implementing
/// component of the door's tree, before the door's own creation hooks when it is a prefab or a child of the doorway;
/// a door without one is scaled instead, as if modelled for a 1 m by 1 m opening.
/// </summary>
public interface IDoorwayFitted
{
    void FitDoorway(in DoorwayFit fit);
}
