namespace DuskHouse.Engine;

/// <summary>The values a bake turns level geometry into a walkable mesh with.</summary>
public struct NavMeshBuildSettings
{
    /// <summary>Side of one grid cell in metres; smaller follows walls more closely but bakes slower.</summary>
    public float CellSize;

    /// <summary>How far walkable ground stays from walls and drops (the agent's radius).</summary>
    public float AgentRadius;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight;

    /// <summary>Largest rise between neighbouring cells that still counts as walking (stairs, thresholds).</summary>
    public float StepHeight;

    /// <summary>Steepest walkable top face in degrees.</summary>
    public float MaxSlope;

    /// <summary>Walkable islands smaller than this many square metres are dropped (table tops, wall ledges).</summary>
    public float MinRegionArea;

    public static NavMeshBuildSettings Default => new()
    {
        CellSize = 0.15f,
        AgentRadius = 0.3f,
        AgentHeight = 1.8f,
        StepHeight = 0.35f,
        MaxSlope = 45f,
        MinRegionArea = 0.5f,
    };
}
