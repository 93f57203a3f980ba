using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A component beside an animation controller that wants the motion its animations would give the body (a navigation
/// agent's velocity, say) instead of the controller moving the object. Called each pass while ApplyRootMotion is off.
/// </summary>
public interface IRootMotionReceiver
{
    /// <param name="deltaPosition">World-space movement of this pass.</param>
    /// <param name="deltaRotation">Rotation of this pass, to be applied after the object's current rotation.</param>
    void OnRootMotion(Vector3 deltaPosition, Quaternion deltaRotation);
}
