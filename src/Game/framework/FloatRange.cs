using DuskHouse.Engine;

namespace Game;

/// <summary>A range of floats, both ends included.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniformly random value in [Min, Max].</summary>
    public readonly float GetValue() => EngineHost.Require.Random.Range(Min, Max);

    public readonly bool IsInRange(float value) => Min <= value && value <= Max;

    public override readonly string ToString() => $"{Min}..{Max}";
}
