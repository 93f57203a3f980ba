using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>An interactive object that plays its use on an animation controller (the boolean "interaction").</summary>
public class AnimatedInteractiveObject : InteractiveObject
{
    static readonly int InteractionParameter = AnimationController.StringToHash("interaction");

    /// <summary>Seconds the animation runs after a change before it rests (longer than its slowest transition).</summary>
    const float AnimationRestDelay = 1.5f;

    float m_AnimatorRestTime = 0.5f;

    public AnimationController? Animator { get; private set; }

    protected override void OnInitialized()
    {
        base.OnInitialized();
        Animator = GetComponent<AnimationController>() ?? SceneObject.GetComponentInChildren<AnimationController>(includeInactive: true);
    }

    protected override void OnInteraction(Agent agent)
    {
        base.OnInteraction(agent);
        SetBool(InteractionParameter, true);
    }

    // a door or a drawer at rest keeps its pose: its animation (and the colliders it moves) sleeps until the next change
    public override void OnUpdate()
    {
        if (Animator != null && Animator.Enabled && Host.Time.TimeSinceLevelLoad >= m_AnimatorRestTime)
            Animator.Enabled = false;
    }

    /// <summary>Runs the animation again for a while after one of its parameters changed.</summary>
    protected void WakeAnimator()
    {
        if (Animator == null)
            return;
        Animator.Enabled = true;
        m_AnimatorRestTime = Host.Time.TimeSinceLevelLoad + AnimationRestDelay;
    }

    public void SetBool(int hash, bool value)
    {
        Animator?.SetBool(hash, value);
        WakeAnimator();
    }

    public void SetBool(string name, bool value)
    {
        Animator?.SetBool(name, value);
        WakeAnimator();
    }
    public bool GetBool(int hash) => Animator != null && Animator.GetBool(hash);
    public bool GetBool(string name) => Animator != null && Animator.GetBool(name);
    public void SetInteger(string name, int value)
    {
        Animator?.SetInteger(name, value);
        WakeAnimator();
    }
    public int GetInteger(string name) => Animator?.GetInteger(name) ?? int.MinValue;
    public void SetFloat(string name, float value)
    {
        Animator?.SetFloat(name, value);
        WakeAnimator();
    }
    public float GetFloat(string name) => Animator?.GetFloat(name) ?? float.MinValue;
}
