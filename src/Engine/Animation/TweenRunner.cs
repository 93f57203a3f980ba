namespace DuskHouse.Engine;

/// <summary>Advances running tweens once per frame; finished ones drop out.</summary>
public sealed class TweenRunner
{
    readonly List<ITween> running = new(16);

    public int Count => running.Count;

    public void Add(ITween tween)
    {
        if (!running.ContainsSame(tween))
            running.Add(tween);
    }

    public void Remove(ITween tween) => running.RemoveSame(tween);

    public void Update(float scaledDelta, float unscaledDelta)
    {
        // backwards, so a finished tween can leave without disturbing the rest
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count)
                continue;
            var t = running[i];
            if (!t.Advance(scaledDelta, unscaledDelta))
            {
                running.RemoveSame(t);
            }
        }
    }
}
