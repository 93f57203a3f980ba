namespace DuskHouse.Engine;

/// <summary>The skirt a <see cref="HumanoidBody"/> wears over bare legs, if any.</summary>
public enum SkirtStyle
{
    /// <summary>Trousers: the bottom material covers the legs.</summary>
    None,
    /// <summary>Widening to below the knee.</summary>
    Flared,
    /// <summary>Straight, to the knee.</summary>
    Pencil,
    /// <summary>Mid-thigh.</summary>
    Short,
}
