namespace DuskHouse.Engine;

/// <summary>A body part drawn in a material other than the one its clothing gives it.</summary>
public sealed class BodyPartMaterial
{
    public BodyPart Part;
    public Material? Material;
}
