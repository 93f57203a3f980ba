using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A crossing between two points of the mesh that the mesh itself does not join: a doorway. Paths may run through
/// it while it is activated; an agent that reaches it stands at its start until the game completes the crossing
/// (or crosses by itself when its automatic crossing is on). By default the bake also cuts the mesh across the
/// doorway, so the rooms on either side meet only through the link.
/// </summary>
public sealed class NavLink : Behaviour
{
    /// <summary>Where the link starts; when absent, <see cref="StartOffset"/> from this object.</summary>
    public Transform? StartTransform;

    /// <summary>Where the link ends; when absent, <see cref="EndOffset"/> from this object.</summary>
    public Transform? EndTransform;

    /// <summary>The start in this object's space, used without a start transform.</summary>
    public Vector3 StartOffset = new(0, 0, -0.8f);

    /// <summary>The end in this object's space, used without an end transform.</summary>
    public Vector3 EndOffset = new(0, 0, 0.8f);

    /// <summary>Crossable from the end to the start as well.</summary>
    public bool Bidirectional = true;

    /// <summary>Multiplies the link's length for path costs; 0 or below uses the cost of its area.</summary>
    public float CostModifier = -1f;

    /// <summary>The area type of the crossing, tested against the area masks of queries and agents.</summary>
    public int Area = NavMesh.WalkableArea;

    /// <summary>The object the link stands for (the door); this object when absent.</summary>
    public SceneObject? Door;

    /// <summary>Whether the bake cuts the mesh between the two ends, so only the link joins the rooms.</summary>
    public bool BlockDoorway = true;

    /// <summary>Width across the doorway that the bake cuts (wider than the opening).</summary>
    public float BlockWidth = 1.6f;

    /// <summary>Depth of the cut along the link, before the bake grows it by the agent radius.</summary>
    public float BlockDepth = 0.2f;

    [Serialized] bool activated = true;

    /// <summary>False for a closed locked door: no path runs through the link.</summary>
    [NotSerialized]
    public bool Activated
    {
        get => activated && IsActiveAndEnabled;
        set
        {
            if (activated == value)
                return;
            activated = value;
            Notify();
        }
    }

    public SceneObject LinkObject => Door ?? SceneObject;

    public Vector3 StartPosition => StartTransform != null ? StartTransform.Position : Transform.TransformPoint(StartOffset);
    public Vector3 EndPosition => EndTransform != null ? EndTransform.Position : Transform.TransformPoint(EndOffset);

    /// <summary>A placement stamp: changes whenever the ends may have moved.</summary>
    internal int PlacementVersion =>
        Transform.Version + (StartTransform?.Version ?? 0) * 7919 + (EndTransform?.Version ?? 0) * 104729;

    protected internal override void OnEnable() => System?.RegisterLink(this);

    protected internal override void OnDisable() => System?.UnregisterLink(this);

    /// <summary>The box the bake cuts: centred between the ends, across the link, as the unit cube's placement.</summary>
    internal Matrix4x4 BlockVolume(float agentHeight)
    {
        var a = StartPosition;
        var b = EndPosition;
        var along = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        if (along.LengthSquared() < 1e-8f)
            along = Vector3.UnitZ;
        var rotation = MathUtil.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
        float low = MathF.Min(a.Y, b.Y) - 0.5f, high = MathF.Max(a.Y, b.Y) + agentHeight;
        var centre = new Vector3((a.X + b.X) * 0.5f, (low + high) * 0.5f, (a.Z + b.Z) * 0.5f);
        return Matrix4x4.CreateScale(BlockWidth, high - low, BlockDepth) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre);
    }

    NavigationSystem? System => (SceneObject.host ?? EngineHost.Current)?.FindSystem<NavigationSystem>();

    void Notify() => System?.LinksChanged();
}
