namespace DuskHouse.Engine;

/// <summary>
/// A colour stepping through a list of targets, each reached over its own time: a fade in, a hold, a fade out; or a
/// press-to-continue hint pulsing between two alphas. Loops when asked. Allocation-free once built.
/// </summary>
public sealed class TweenSequence : ITween
{
    readonly List<(Color target, float duration, Ease ease)> steps = new(4);
    int step;
    float elapsed;
    Color stepStart;
    bool playing;
    TweenRunner? runner;

    public Color Start = Color.White;
    public bool Looping;
    public bool UnscaledTime;

    /// <summary>Called with the colour every frame it runs.</summary>
    public Action<Color>? OnValue;
    public Action? OnComplete;

    public Color Value { get; private set; }
    public bool IsPlaying => playing;

    /// <summary>Adds a step to <paramref name="target"/> over <paramref name="duration"/> seconds (0 jumps; equal colours hold).</summary>
    public TweenSequence To(Color target, float duration, Ease ease = Ease.InOutSine)
    {
        steps.Add((target, MathF.Max(0f, duration), ease));
        return this;
    }

    /// <summary>Adds a step that changes only the alpha of the previous target.</summary>
    public TweenSequence Alpha(float alpha, float duration, Ease ease = Ease.InOutSine)
    {
        var last = steps.Count > 0 ? steps[^1].target : Start;
        return To(last.WithAlpha(alpha), duration, ease);
    }

    public TweenSequence Play(TweenRunner? driver = null)
    {
        step = 0;
        elapsed = 0f;
        stepStart = Start;
        Value = Start;
        playing = steps.Count > 0;
        runner = driver ?? EngineHost.Current?.GetSystem<AnimationSystem>().Tweens;
        if (playing)
            runner?.Add(this);
        OnValue?.Invoke(Value);
        return this;
    }

    public void Stop()
    {
        playing = false;
        runner?.Remove(this);
    }

    public bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!playing)
            return false;
        elapsed += UnscaledTime ? unscaledDelta : scaledDelta;
        // several short steps may pass in one frame
        for (int guard = 0; guard < 64; guard++)
        {
            var (target, duration, ease) = steps[step];
            if (elapsed < duration)
            {
                Value = Color.Lerp(stepStart, target, Easing.Apply(ease, elapsed / duration));
                OnValue?.Invoke(Value);
                return true;
            }
            elapsed -= duration;
            stepStart = target;
            Value = target;
            step++;
            if (step >= steps.Count)
            {
                if (!Looping)
                {
                    playing = false;
                    OnValue?.Invoke(Value);
                    OnComplete?.Invoke();
                    return false;
                }
                step = 0;
            }
        }
        OnValue?.Invoke(Value);
        return true;
    }
}
