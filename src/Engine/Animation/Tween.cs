namespace DuskHouse.Engine;

/// <summary>Something the tween runner advances each frame.</summary>
public interface ITween
{
    /// <summary>Advances by this frame's time; false once finished (the runner then drops it).</summary>
    bool Advance(float scaledDelta, float unscaledDelta);
}

/// <summary>
/// A float moving from one value to another over time: interface alpha fades, pulses, countdown bars. Create it
/// once, set <see cref="OnValue"/> once, and <see cref="Play"/> it as often as needed; a warm tween allocates nothing.
/// </summary>
public sealed class Tween : ITween
{
    public float From;
    public float To = 1f;
    public float Duration = 1f;

    /// <summary>Seconds before it starts moving (it holds <see cref="From"/> meanwhile).</summary>
    public float Delay;
    public Ease Ease = Ease.Linear;
    public TweenLoop Loop;

    /// <summary>Runs on real time, so it moves while the game is paused.</summary>
    public bool UnscaledTime;

    /// <summary>Called with the value every frame it runs.</summary>
    public Action<float>? OnValue;

    /// <summary>Called once when a tween without looping reaches its end.</summary>
    public Action? OnComplete;

    float elapsed;
    bool playing;
    TweenRunner? runner;

    public float Value { get; private set; }
    public bool IsPlaying => playing;

    /// <summary>0..1 progress before easing.</summary>
    public float Progress { get; private set; }

    public Tween() { }

    public Tween(float from, float to, float duration, Ease ease = Ease.Linear)
    {
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
    }

    /// <summary>Starts from the beginning, driven by the current host's animation pass (or by <paramref name="driver"/>).</summary>
    public Tween Play(TweenRunner? driver = null)
    {
        elapsed = 0f;
        Progress = 0f;
        Value = From;
        playing = true;
        runner = driver ?? EngineHost.Current?.GetSystem<AnimationSystem>().Tweens;
        runner?.Add(this);
        OnValue?.Invoke(Value);
        return this;
    }

    public void Stop()
    {
        playing = false;
        runner?.Remove(this);
    }

    /// <summary>Jumps to the end value and stops (calls the completion callback).</summary>
    public void Complete()
    {
        Value = To;
        Progress = 1f;
        OnValue?.Invoke(Value);
        Stop();
        OnComplete?.Invoke();
    }

    public bool Advance(float scaledDelta, float unscaledDelta)
    {
        if (!playing)
            return false;
        elapsed += UnscaledTime ? unscaledDelta : scaledDelta;
        float t = elapsed - Delay;
        if (t < 0f)
            return true;
        float d = MathF.Max(Duration, 1e-5f);
        bool done = false;
        float p;
        switch (Loop)
        {
            case TweenLoop.Loop: p = (t % d) / d; break;
            case TweenLoop.PingPong: p = MathUtil.PingPong(t, d) / d; break;
            default:
                p = MathF.Min(t / d, 1f);
                done = t >= d;
                break;
        }
        Progress = p;
        Value = From + (To - From) * Easing.Apply(Ease, p);
        OnValue?.Invoke(Value);
        if (done)
        {
            playing = false;
            OnComplete?.Invoke();
            return false;
        }
        return true;
    }
}
