namespace DuskHouse.Engine.UI;

/// <summary>
/// A widget that shows something in a colour: the base of labels and images. Its drawn colour is
/// <see cref="Color"/> times a cross-fade tint, so buttons can tint it and views can fade it without losing the
/// designer's colour.
/// </summary>
public abstract class Graphic : Widget
{
    public Color Color = Color.White;

    ColorFade tint = ColorFade.Start(Color.White);

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>The cross-fade tint as it stands now.</summary>
    public Color CrossFadeTint => tint.Current;

    /// <summary>The colour drawn, before canvas groups.</summary>
    public Color DrawnColor => Color * tint.Current;

    /// <summary>Fades the tint toward <paramref name="target"/> (alpha too when <paramref name="useAlpha"/>).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = true)
    {
        if (!useAlpha)
            target = target with { A = tint.Target.A };
        tint.To(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha toward <paramref name="alpha"/>, keeping its colour.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        tint.To(tint.Target with { A = alpha }, duration, ignoreTimeScale);

    internal void TickFade(float scaledDelta, float unscaledDelta) => tint.Tick(scaledDelta, unscaledDelta);

    protected internal override void OnEnable() => EventSystem.Register(this);

    protected internal override void OnDisable() => Host.FindSystem<UIEventSystem>()?.Unregister(this);

    protected Color ColorFor(float groupAlpha) => Fade(DrawnColor, groupAlpha);
}
