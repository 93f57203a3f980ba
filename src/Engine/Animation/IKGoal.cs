namespace DuskHouse.Engine;

/// <summary>The limb ends that inverse kinematics can place.</summary>
public enum IKGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}
