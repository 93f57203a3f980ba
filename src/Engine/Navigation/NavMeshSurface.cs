namespace DuskHouse.Engine;

/// <summary>
/// Bakes the walkable mesh from the level's static boxes when the level loads (or on demand) and hands it to the
/// host's navigation system. One surface per level: a later bake replaces the mesh.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Which boxes are baked: those under this object, or the whole scene.</summary>
    public NavCollectMode Collect = NavCollectMode.Children;

    /// <summary>Grid cell size in metres; smaller follows walls closely but bakes slower.</summary>
    public float CellSize = 0.15f;

    /// <summary>How far the walkable floor stays from walls and drops.</summary>
    public float AgentRadius = 0.3f;

    /// <summary>Free height needed above the floor (lower ceilings and table tops block).</summary>
    public float AgentHeight = 1.8f;

    /// <summary>Highest rise walked over (stairs, thresholds); taller boxes are obstacles.</summary>
    public float StepHeight = 0.35f;

    /// <summary>Steepest walkable face in degrees.</summary>
    public float MaxSlope = 45f;

    /// <summary>Walkable islands smaller than this many square metres are dropped.</summary>
    public float MinRegionArea = 0.5f;

    /// <summary>Bake before the first frame (and before the first query that needs the mesh).</summary>
    public bool BakeOnLoad = true;

    bool baked;

    public NavMeshBuildSettings Settings => new()
    {
        CellSize = CellSize,
        AgentRadius = AgentRadius,
        AgentHeight = AgentHeight,
        StepHeight = StepHeight,
        MaxSlope = MaxSlope,
        MinRegionArea = MinRegionArea,
    };

    /// <summary>The mesh of the last bake, or null before it.</summary>
    public NavMeshData? Data { get; private set; }

    protected internal override void OnEnable()
    {
        if (BakeOnLoad && !baked)
            System.RequestBake(this);
    }

    protected internal override void OnBeforeFirstFrame()
    {
        if (BakeOnLoad && !baked)
            Bake();
    }

    protected internal override void OnDestroy() => System.SurfaceGone(this);

    /// <summary>Bakes now from the current geometry and makes the result the host's mesh.</summary>
    public NavMeshData Bake()
    {
        baked = true;
        Data = System.Bake(this);
        return Data;
    }

    NavigationSystem System => (SceneObject.host ?? EngineHost.Require).GetSystem<NavigationSystem>();
}
