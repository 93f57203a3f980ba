namespace DuskHouse.Engine;

/// <summary>
/// Cycles a character through a list of states for a look at its animations (the Characters scene): each state
/// plays for a few seconds, cross-faded, skipping states the controller lacks.
/// </summary>
public sealed class AnimationShowcase : Behaviour
{
    /// <summary>The states shown in order.</summary>
    public List<string> States = ["Idle", "Walk", "Run", "Attack", "Dead"];

    /// <summary>Seconds each state is shown.</summary>
    public float SecondsPerState = 3f;

    /// <summary>Seconds into the cycle this character starts, so a row does not move in step.</summary>
    public float Offset;

    public float FadeSeconds = 0.3f;

    AnimationController? controller;
    float clock;
    int shown = -1;

    /// <summary>The state being shown, or null before the first frame.</summary>
    public string? Current => shown >= 0 ? States[shown] : null;

    protected internal override void OnBeforeFirstFrame()
    {
        controller = GetComponent<AnimationController>() ?? GetComponentInChildren<AnimationController>();
        clock = Offset;
        if (controller != null)
            controller.ApplyRootMotion = false;
    }

    protected internal override void OnFrame()
    {
        if (controller == null || States.Count == 0 || SecondsPerState <= 0f)
            return;
        clock += Host.Time.DeltaTime;
        int wanted = (int)(clock / SecondsPerState) % States.Count;
        if (wanted == shown)
            return;
        // skip states this controller does not have
        for (int i = 0; i < States.Count; i++)
        {
            int candidate = (wanted + i) % States.Count;
            if (controller.HasState(0, States[candidate]))
            {
                wanted = candidate;
                break;
            }
        }
        if (wanted == shown)
            return;
        shown = wanted;
        controller.CrossFade(States[shown], FadeSeconds, 0);
    }
}
