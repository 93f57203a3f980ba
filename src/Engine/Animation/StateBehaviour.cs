namespace DuskHouse.Engine;

/// <summary>
/// A callback attached to a state in a controller file ("behaviours: [RootMotionRequest]"). Each controller gets
/// its own copy of the file's instance, so fields set in the file are defaults and fields changed at run time stay
/// per character. A cross-fade enters the new state before it leaves the old one.
/// </summary>
public abstract class StateBehaviour
{
    /// <summary>The controller running this copy.</summary>
    public AnimationController? Controller { get; internal set; }

    /// <summary>In the pass in which a transition (or Play) makes the state current or next.</summary>
    public virtual void OnStateEnter(AnimationController controller, AnimationStateInfo state, int layerIndex) { }

    /// <summary>Every pass while the state is current or being faded in, after the enter call.</summary>
    public virtual void OnStateUpdate(AnimationController controller, AnimationStateInfo state, int layerIndex) { }

    /// <summary>In the pass in which the state stops playing (the end of the cross-fade away from it).</summary>
    public virtual void OnStateExit(AnimationController controller, AnimationStateInfo state, int layerIndex) { }

    /// <summary>A copy for one controller; override when a field must not be shared.</summary>
    protected internal virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();
}
