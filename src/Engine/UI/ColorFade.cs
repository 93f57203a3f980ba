/*
 * Holds one fade that its owner advances: To sets the goal, starting from whatever colour shows at
 * that moment so a retarget midway does not jump, and Tick moves Current there.
 */
namespace DuskHouse.Engine.UI;

/// <summary>A colour moving linearly toward a target over a duration, in scaled or unscaled time.</summary>
internal struct ColorFade
{
    public Color Current;
    Color from;
    Color to;
    float elapsed;
    float duration;
    bool unscaled;
    bool running;

    public static ColorFade Start(Color value) => new() { Current = value, to = value };

    public readonly Color Target => to;
    public readonly bool Running => running;

    public void To(Color target, float seconds, bool ignoreTimeScale)
    {
        to = target;
        // A zero duration must finish here, since Tick divides by it.
        if (seconds <= 0f)
        {
            Current = target;
            running = false;
            return;
        }
        from = Current;
        elapsed = 0f;
        duration = seconds;
        unscaled = ignoreTimeScale;
        running = true;
    }

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!running)
            return;
        elapsed += unscaled ? unscaledDelta : scaledDelta;
        float t = elapsed / duration;
        if (t >= 1f)
        {
            // Lands on the exact target, even when a long frame overshoots it.
            Current = to;
            running = false;
        }
        else
        {
            Current = Color.Lerp(from, to, t);
        }
    }
}
