namespace DuskHouse.Engine;

/// <summary>How far the top's sleeves reach.</summary>
public enum SleeveLength
{
    /// <summary>Bare arms from the shoulder (a vest, a strapless dress).</summary>
    None,
    /// <summary>To the elbow.</summary>
    Short,
    /// <summary>To the wrist.</summary>
    Long,
}
