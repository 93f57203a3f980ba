namespace Game;

/// <summary>How often a scary object may fire; each type has its own reuse time in the settings asset.</summary>
public enum EActivationType
{
    Immediate = 0,
    Often = 1,
    Normal = 2,
    Rare = 3,
}
