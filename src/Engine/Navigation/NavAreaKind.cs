namespace DuskHouse.Engine;

public enum NavAreaKind
{
    /// <summary>The volume is an obstacle: no floor inside it, grown by the agent radius.</summary>
    Obstacle,

    /// <summary>The floor inside the volume gets the area type <see cref="NavArea.Area"/> (costs, masks).</summary>
    AreaType,

    /// <summary>The boxes of this object and its children are left out of the bake (props agents pass through).</summary>
    ExcludeGeometry,
}
