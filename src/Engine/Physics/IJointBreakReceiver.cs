namespace DuskHouse.Engine;

/// <summary>A component told when a joint on its object snaps; the joint is destroyed at the end of the frame.</summary>
public interface IJointBreakReceiver
{
    void OnJointBreak(float force);
}
