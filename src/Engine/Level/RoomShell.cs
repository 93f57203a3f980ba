using System.Numerics;

namespace DuskHouse.Engine;

public enum WallSide
{
    North, // +Z
    South, // -Z
    East,  // +X
    West,  // -X
}

/// <summary>A gap in a wall: a doorway (sill 0) or a window.</summary>
public sealed class WallOpening
{
    public WallSide Wall = WallSide.North;

    /// <summary>Centre of the gap along the wall, in metres from the wall's middle (towards +X or +Z).</summary>
    public float Offset;
    public float Width = 1f;
    public float Height = 2.1f;

    /// <summary>Height of the gap's bottom above the floor: 0 for a doorway, about 0.9 for a window.</summary>
    public float Sill;

    /// <summary>Boards nailed across the gap (boarded windows).</summary>
    public bool Boarded;
}

/// <summary>
/// Builds a room from its size: floor, ceiling and four walls with their openings, all static boxes.
/// The room's object sits at the middle of its floor; walls stand inside the room's footprint, so two rooms
/// side by side each keep their own wall and matching openings line up. Values left out come from the nearest
/// <see cref="RoomDefaults"/> (or <see cref="Storey"/>) above the room; every <see cref="Doorway"/> naming the
/// room cuts its wall too.
/// </summary>
public sealed partial class RoomShell : Behaviour, IContentChecked
{
    /// <summary>Inner width (X), height (Y) and depth (Z) in metres; <see cref="Footprint"/> takes over X and Z when set.</summary>
    [Range(0, 200, AboveMin = true)] public Vector3 Size = new(4, 2.8f, 4);

    /// <summary>Inner width (X) and depth (Z); with it the height comes from <see cref="Height"/> or the defaults.</summary>
    [Range(0, 200, AboveMin = true)] public Vector2 Footprint;

    /// <summary>Inner height; 0 takes the defaults' height (or the size's).</summary>
    [Range(0, 50)] public float Height;

    /// <summary>0 takes the defaults' thickness, else 0.15 m.</summary>
    [Range(0, 5)] public float WallThickness;

    /// <summary>0 takes the defaults' thickness, else 0.2 m.</summary>
    [Range(0, 5)] public float FloorThickness;

    /// <summary>0 takes the defaults' ceiling thickness, else the floor's; a storey above that builds its own floor sits on it.</summary>
    public float CeilingThickness;

    public Material? FloorMaterial;

    /// <summary>The floor's tag: footsteps sound by it ("Wood", "Concrete", "Tiles", "Carpet", "CrackedWood").</summary>
    public string? FloorTag;
    public Material? WallMaterial;
    public Material? CeilingMaterial;

    /// <summary>The ceiling's tag, which is the floor of the room above when that room builds no floor.</summary>
    public string? CeilingTag;

    /// <summary>Which walls to build; leave one out where a neighbour's wall or an open side stands.</summary>
    public List<WallSide> Walls = [WallSide.North, WallSide.South, WallSide.East, WallSide.West];
    public bool? Floor;
    public bool? Ceiling;

    /// <summary>Doorways and windows written on this room; doorways between two rooms are better written as a <see cref="Doorway"/>.</summary>
    public List<WallOpening> Openings = new();

    /// <summary>Holes in the floor (stairwells, a trapdoor) in room space.</summary>
    public List<RoomHole> FloorHoles = new();

    /// <summary>Holes in the ceiling, the same way.</summary>
    public List<RoomHole> CeilingHoles = new();

    public Material? BoardMaterial;

    bool built;

    // the values in force once the defaults above the room are taken in
    Vector3 size;
    float wallThickness, floorThickness, ceilingThickness, doorwayHeight;
    bool buildFloor, buildCeiling;
    string floorTag = "Wood", ceilingTag = "Wood";
    Material? floorMaterial, wallMaterial, ceilingMaterial, boardMaterial;

    /// <summary>Inner size with the defaults taken in.</summary>
    public Vector3 EffectiveSize
    {
        get
        {
            if (!built)
                Resolve();
            return size;
        }
    }

    public float EffectiveWallThickness
    {
        get
        {
            if (!built)
                Resolve();
            return wallThickness;
        }
    }

    /// <summary>Doorway height when a doorway leaves it out.</summary>
    internal float DefaultDoorwayHeight
    {
        get
        {
            if (!built)
                Resolve();
            return doorwayHeight;
        }
    }

    protected internal override void OnCreate() => Build();

    // what the room built, so a doorway arriving later can have the room built again
    readonly List<SceneObject> parts = new();

    void Part(Transform parent, string name, Vector3 centre, Vector3 extent, Material? material, Quaternion? rotation = null, string? tag = null) =>
        parts.Add(LevelGeometry.Box(parent, name, centre, extent, material, rotation, tag));

    /// <summary>Takes the built geometry down and builds it again, with the doorways known now.</summary>
    public void Rebuild()
    {
        if (!built)
        {
            Build();
            return;
        }
        foreach (var part in parts)
        {
            if (part.host != null && part.attached)
                part.host.Lifecycle.DestroyNow(part);
            else
                part.Transform.SetParent(null, keepWorld: false);
        }
        parts.Clear();
        built = false;
        Build();
    }

    /// <summary>Creates the geometry once; called on creation so every later first-frame hook sees it.</summary>
    public void Build()
    {
        if (built)
            return;
        Resolve();
        built = true;
        var openings = new List<WallOpening>(Openings);
        CollectDoorways(openings);
        builtOpenings = openings;
        var t = Transform;
        if (buildFloor)
            Slab(t, "Floor", -floorThickness / 2, floorThickness, floorMaterial, FloorHoles, floorTag);
        if (buildCeiling)
            Slab(t, "Ceiling", size.Y + ceilingThickness / 2, ceilingThickness, ceilingMaterial, CeilingHoles, ceilingTag);

        float hx = size.X / 2, hz = size.Z / 2;
        foreach (var side in Walls)
        {
            bool alongX = side is WallSide.North or WallSide.South;
            float length = WallLength(side);
            float depthPos = side switch
            {
                WallSide.North => hz - wallThickness / 2,
                WallSide.South => -hz + wallThickness / 2,
                WallSide.East => hx - wallThickness / 2,
                _ => -hx + wallThickness / 2,
            };
            var gaps = new List<WallOpening>();
            foreach (var o in openings)
                if (o.Wall == side)
                    gaps.Add(o);
            gaps.Sort((a, b) => a.Offset.CompareTo(b.Offset));
            BuildWall(t, side, alongX, length, depthPos, gaps);
        }
    }

    /// <summary>Length of a wall's inside face: north and south run the full width, east and west fit between them.</summary>
    public float WallLength(WallSide side)
    {
        var s = EffectiveSize;
        return side is WallSide.North or WallSide.South ? s.X : s.Z - 2 * EffectiveWallThickness;
    }

    void Resolve()
    {
        float height = Height;
        Vector2 footprint = Footprint;
        float wall = WallThickness, floor = FloorThickness, ceiling = CeilingThickness, doorway = 0;
        bool? buildsFloor = Floor, buildsCeiling = Ceiling;
        var fm = FloorMaterial; var wm = WallMaterial; var cm = CeilingMaterial; var bm = BoardMaterial;
        var ft = FloorTag; var ct = CeilingTag;
        var chain = new List<RoomDefaults>();
        SceneObject.GetComponentsInParent(chain, includeInactive: true);
        foreach (var d in chain)
        {
            if (height <= 0) height = d.Height;
            if (wall <= 0) wall = d.WallThickness;
            if (floor <= 0) floor = d.FloorThickness;
            if (ceiling <= 0) ceiling = d.CeilingThickness;
            if (doorway <= 0) doorway = d.DoorwayHeight;
            buildsFloor ??= d.Floor;
            buildsCeiling ??= d.Ceiling;
            fm ??= d.FloorMaterial; wm ??= d.WallMaterial; cm ??= d.CeilingMaterial; bm ??= d.BoardMaterial;
            ft ??= d.FloorTag; ct ??= d.CeilingTag;
        }
        bool hasFootprint = footprint.X > 0 && footprint.Y > 0;
        // a full size written on the room keeps its own height; a footprint takes the defaults'
        float y = Height > 0 ? Height : !hasFootprint ? Size.Y : height > 0 ? height : 2.8f;
        size = hasFootprint ? new Vector3(footprint.X, y, footprint.Y) : new Vector3(Size.X, y, Size.Z);
        wallThickness = wall > 0 ? wall : 0.15f;
        floorThickness = floor > 0 ? floor : 0.2f;
        ceilingThickness = ceiling > 0 ? ceiling : floorThickness;
        doorwayHeight = doorway > 0 ? doorway : 2.1f;
        buildFloor = buildsFloor ?? true;
        buildCeiling = buildsCeiling ?? true;
        floorMaterial = fm; wallMaterial = wm; ceilingMaterial = cm; boardMaterial = bm;
        floorTag = string.IsNullOrEmpty(ft) ? "Wood" : ft;
        ceilingTag = string.IsNullOrEmpty(ct) ? "Wood" : ct;
    }

    void BuildWall(Transform t, WallSide side, bool alongX, float length, float depthPos, List<WallOpening> gaps)
    {
        Vector3 Place(float along, float y) => alongX ? new Vector3(along, y, depthPos) : new Vector3(depthPos, y, along);
        Vector3 Extent(float len, float h) => alongX ? new Vector3(len, h, wallThickness) : new Vector3(wallThickness, h, len);

        float start = -length / 2;
        int piece = 0;
        foreach (var gap in gaps)
        {
            // content is checked at load; a room built in code still gets told, and the gap is cut where it fits
            if (gap.Offset - gap.Width / 2 < -length / 2 - 0.001f || gap.Offset + gap.Width / 2 > length / 2 + 0.001f)
                EngineLog.Warning($"Room '{SceneObject.Name}': an opening runs past its {side} wall and is cut short", this);
            float g0 = Math.Clamp(gap.Offset - gap.Width / 2, -length / 2, length / 2);
            float g1 = Math.Clamp(gap.Offset + gap.Width / 2, -length / 2, length / 2);
            if (g0 > start + 0.001f)
                Part(t, $"{side} Wall {piece++}", Place((start + g0) / 2, size.Y / 2), Extent(g0 - start, size.Y), wallMaterial);
            float top = gap.Sill + gap.Height;
            if (top < size.Y - 0.001f)
                Part(t, $"{side} Lintel {piece++}", Place((g0 + g1) / 2, (top + size.Y) / 2), Extent(g1 - g0, size.Y - top), wallMaterial);
            if (gap.Sill > 0.001f)
                Part(t, $"{side} Sill {piece++}", Place((g0 + g1) / 2, gap.Sill / 2), Extent(g1 - g0, gap.Sill), wallMaterial);
            if (gap.Boarded)
                Boards(t, side, alongX, depthPos, g0, g1, gap, ref piece);
            start = g1;
        }
        if (length / 2 > start + 0.001f)
            Part(t, $"{side} Wall {piece}", Place((start + length / 2) / 2, size.Y / 2), Extent(length / 2 - start, size.Y), wallMaterial);
    }

    void Boards(Transform t, WallSide side, bool alongX, float depthPos, float g0, float g1, WallOpening gap, ref int piece)
    {
        // three crooked planks across the gap, a hand's width proud of the wall on the inside
        float inward = side is WallSide.North or WallSide.East ? -1 : 1;
        float width = g1 - g0 + 0.2f;
        float[] heights = [0.2f, 0.5f, 0.8f];
        float[] tilts = [6f, -4f, 9f];
        for (int i = 0; i < heights.Length; i++)
        {
            float y = gap.Sill + gap.Height * heights[i];
            float d = depthPos + inward * (wallThickness / 2 + 0.03f);
            var centre = alongX ? new Vector3((g0 + g1) / 2, y, d) : new Vector3(d, y, (g0 + g1) / 2);
            var extent = alongX ? new Vector3(width, 0.14f, 0.04f) : new Vector3(0.04f, 0.14f, width);
            var tilt = alongX ? MathUtil.Euler(0, 0, tilts[i]) : MathUtil.Euler(tilts[i], 0, 0);
            Part(t, $"{side} Board {piece++}", centre, extent, boardMaterial ?? wallMaterial, tilt);
        }
    }

    void Slab(Transform t, string name, float y, float thickness, Material? material, List<RoomHole> holes, string tag)
    {
        float hx = size.X / 2, hz = size.Z / 2;
        if (holes.Count == 0)
        {
            Part(t, name, new Vector3(0, y, 0), new Vector3(size.X, thickness, size.Z), material, tag: tag);
            return;
        }
        // cut the slab into strips around each hole: rows in Z between hole edges, then pieces in X
        var zs = new List<float> { -hz, hz };
        foreach (var h in holes)
        {
            zs.Add(Math.Clamp(h.MinZ, -hz, hz));
            zs.Add(Math.Clamp(h.MaxZ, -hz, hz));
        }
        zs.Sort();
        int piece = 0;
        for (int i = 0; i + 1 < zs.Count; i++)
        {
            float z0 = zs[i], z1 = zs[i + 1];
            if (z1 - z0 < 0.001f)
                continue;
            float zm = (z0 + z1) / 2;
            var xs = new List<(float a, float b)>();
            foreach (var h in holes)
                if (zm > h.MinZ && zm < h.MaxZ)
                    xs.Add((h.MinX, h.MaxX));
            xs.Sort((a, b) => a.a.CompareTo(b.a));
            float x = -hx;
            foreach (var (a, b) in xs)
            {
                if (a > x + 0.001f)
                    Part(t, $"{name} {piece++}", new Vector3((x + a) / 2, y, zm), new Vector3(a - x, thickness, z1 - z0), material, tag: tag);
                x = Math.Max(x, b);
            }
            if (hx > x + 0.001f)
                Part(t, $"{name} {piece++}", new Vector3((x + hx) / 2, y, zm), new Vector3(hx - x, thickness, z1 - z0), material, tag: tag);
        }
    }
}
