using System.Globalization;

namespace DuskHouse.Engine;

/// <summary>
/// The values content may give a number field (each component of a vector, each item of a list). Without it a
/// number only has to be finite and within <see cref="DefaultLimit"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RangeAttribute : Attribute
{
    /// <summary>How large a number may be in a field that names no range of its own.</summary>
    public const double DefaultLimit = 1e6;

    public RangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }
    public double Max { get; }

    /// <summary>The minimum itself is refused: sizes and periods that must be above zero.</summary>
    public bool AboveMin { get; init; }

    public bool Contains(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    public string Describe() => AboveMin
        ? $"above {Text(Min)} and at most {Text(Max)}"
        : $"from {Text(Min)} to {Text(Max)}";

    static string Text(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
