namespace DuskHouse.Engine;

/// <summary>
/// What the rooms below this object take when they leave a value out: their height, thicknesses, materials and
/// tags. The nearest defaults win, so a storey can refine what the whole house sets.
/// </summary>
public class RoomDefaults : Behaviour
{
    /// <summary>Inner height of the rooms; 0 leaves it to defaults further up.</summary>
    public float Height;
    public float WallThickness;
    public float FloorThickness;
    public float CeilingThickness;

    /// <summary>Height of the doorways cut between the rooms; 0 leaves it to defaults further up.</summary>
    public float DoorwayHeight;

    /// <summary>Whether the rooms build their own floor (an upper storey stands on the ceilings below).</summary>
    public bool? Floor;
    public bool? Ceiling;

    public Material? FloorMaterial;
    public Material? WallMaterial;
    public Material? CeilingMaterial;
    public Material? BoardMaterial;
    public string? FloorTag;
    public string? CeilingTag;
}
