namespace Game.Gameplay;

/// <summary>Which axis of the hip bone points out of the body's front (tells a body lying on its back from one on its face).</summary>
public enum AIBoneAlignmentType
{
    XAxis = 0,
    YAxis = 1,
    ZAxis = 2,
    XAxisInverted = 3,
    YAxisInverted = 4,
    ZAxisInverted = 5,
}
