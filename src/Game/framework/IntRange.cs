using DuskHouse.Engine;

namespace Game;

/// <summary>A range of ints. Drawing excludes <see cref="Max"/>, testing includes it.</summary>
public struct IntRange
{
    public int Min;
    public int Max;

    public IntRange(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniformly random value in [Min, Max); Min for an empty range.</summary>
    public readonly int GetValue() => EngineHost.Require.Random.Range(Min, Max);

    public readonly bool IsInRange(int value) => Min <= value && value <= Max;

    public override readonly string ToString() => $"{Min}..{Max}";
}
