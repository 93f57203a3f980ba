namespace DuskHouse.Engine;

/// <summary>
/// The shapes a <see cref="HumanoidBody"/> builds, named as the objects it creates. <see cref="Hair"/> stands for
/// every piece of the hair style, the fingers for every finger of a detailed hand.
/// </summary>
public enum BodyPart
{
    Pelvis,
    Waist,
    Belly,
    Torso,
    NeckShape,
    Skull,
    Nose,
    LeftEye,
    RightEye,
    LeftEar,
    RightEar,
    Hair,
    LeftDeltoid,
    LeftBicep,
    LeftForearm,
    LeftCuff,
    LeftPalm,
    LeftFingers,
    LeftThumb,
    RightDeltoid,
    RightBicep,
    RightForearm,
    RightCuff,
    RightPalm,
    RightFingers,
    RightThumb,
    Skirt,
    LeftThigh,
    LeftShin,
    LeftShoe,
    RightThigh,
    RightShin,
    RightShoe,
}
