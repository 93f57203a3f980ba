using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>An interactive object that plays its use on an animation controller (the boolean "interaction").</summary>
public class AnimatedInteractiveObject : InteractiveObject
{
    static readonly int InteractionParameter = AnimationController.StringToHash("interaction");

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

    public void SetBool(int hash, bool value) => Animator?.SetBool(hash, value);
    public void SetBool(string name, bool value) => Animator?.SetBool(name, value);
    public bool GetBool(int hash) => Animator != null && Animator.GetBool(hash);
    public bool GetBool(string name) => Animator != null && Animator.GetBool(name);
    public void SetInteger(string name, int value) => Animator?.SetInteger(name, value);
    public int GetInteger(string name) => Animator?.GetInteger(name) ?? int.MinValue;
    public void SetFloat(string name, float value) => Animator?.SetFloat(name, value);
    public float GetFloat(string name) => Animator?.GetFloat(name) ?? float.MinValue;
}
