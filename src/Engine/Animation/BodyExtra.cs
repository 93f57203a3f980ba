namespace DuskHouse.Engine;

/// <summary>
/// A shape added to a bone of a <see cref="HumanoidBody"/>: an apron, a wound, a cap, handcuffs. Position, rotation
/// and scale are in the bone's space, in metres.
/// </summary>
public sealed class BodyExtra
{
    public string Name = "Extra";
    public HumanBone Bone = HumanBone.Chest;
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public System.Numerics.Vector3 Position;

    /// <summary>Euler degrees: pitch, yaw, roll.</summary>
    public System.Numerics.Vector3 Rotation;
    public System.Numerics.Vector3 Scale = System.Numerics.Vector3.One;
    public Material? Material;

    /// <summary>Also on the other side: on the opposite bone (left and right), mirrored across the body's middle.</summary>
    public bool Mirror;
}
