namespace DuskHouse.Engine;

/// <summary>How a <see cref="HumanoidBody"/> wears its hair.</summary>
public enum HairStyle
{
    /// <summary>Bald, or the head covered by something else (a mask, a cap among the extras).</summary>
    None,
    Short,
    /// <summary>Down the back to the shoulders.</summary>
    Long,
    /// <summary>Close to the head, with a bun at the back.</summary>
    Bun,
    /// <summary>Shaved to stubble.</summary>
    Cropped,
    /// <summary>A crest of hair over shaved sides (the sides take the shaved-hair material).</summary>
    Mohawk,
}
