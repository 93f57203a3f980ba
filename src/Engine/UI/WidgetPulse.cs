namespace DuskHouse.Engine.UI;

/// <summary>
/// Sweeps a value back and forth for showing a widget off: the fill of an <see cref="Image"/> on the object, or
/// the alpha of a <see cref="CanvasGroup"/> on it. Runs in unscaled time so it keeps moving in a paused menu.
/// </summary>
public sealed class WidgetPulse : Behaviour
{
    /// <summary>Seconds for one way from <see cref="From"/> to <see cref="To"/>.</summary>
    public float Period = 2f;
    public float From;
    public float To = 1f;

    /// <summary>Starts over at <see cref="From"/> instead of going back.</summary>
    public bool Loop;

    float time;

    protected internal override void OnFrame()
    {
        time += Host.Time.UnscaledDeltaTime;
        float p = Math.Max(1e-3f, Period);
        float t = Loop ? time % p / p : MathUtil.PingPong(time / p, 1f);
        float v = MathUtil.LerpUnclamped(From, To, t);
        var image = GetComponent<Image>();
        if (image != null)
            image.FillAmount = v;
        var group = GetComponent<CanvasGroup>();
        if (group != null)
            group.Alpha = v;
    }
}
