namespace DuskHouse.Engine;

/// <summary>
/// A component beside an animation controller that sets look-at and hand goals. Called once per animation pass after
/// the pose is written and before the goals are solved, so goals set here take effect in the same frame.
/// </summary>
public interface IAnimationIKReceiver
{
    void OnAnimationIK(AnimationController controller, int layerIndex);
}
