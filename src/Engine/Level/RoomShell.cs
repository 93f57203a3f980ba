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
/// side by side each keep their own wall and matching openings line up.
/// </summary>
public sealed class RoomShell : Behaviour
{
    /// <summary>Inner width (X), height (Y) and depth (Z) in metres.</summary>
    public Vector3 Size = new(4, 2.8f, 4);
    public float WallThickness = 0.15f;
    public float FloorThickness = 0.2f;

    public Material? FloorMaterial;

    /// <summary>The floor's tag: footsteps sound by it ("Wood", "Concrete", "Tiles", "Carpet", "CrackedWood").</summary>
    public string FloorTag = "Wood";
    public Material? WallMaterial;
    public Material? CeilingMaterial;

    /// <summary>The ceiling's tag, which is the floor of the room above when that room builds no floor.</summary>
    public string CeilingTag = "Wood";

    /// <summary>Which walls to build; leave one out where a neighbour's wall or an open side stands.</summary>
    public List<WallSide> Walls = [WallSide.North, WallSide.South, WallSide.East, WallSide.West];
    public bool Floor = true;
    public bool Ceiling = true;

    /// <summary>Doorways and windows.</summary>
    public List<WallOpening> Openings = new();

    /// <summary>Holes in the floor (stairwells, a trapdoor): centre X, centre Z, width, depth in room space.</summary>
    public List<Vector4> FloorHoles = new();

    /// <summary>Holes in the ceiling, the same way.</summary>
    public List<Vector4> CeilingHoles = new();

    public Material? BoardMaterial;

    bool built;

    protected internal override void OnCreate() => Build();

    /// <summary>Creates the geometry once; called on creation so every later first-frame hook sees it.</summary>
    public void Build()
    {
        if (built)
            return;
        built = true;
        var t = Transform;
        float hx = Size.X / 2, hz = Size.Z / 2;
        if (Floor)
            Slab(t, "Floor", -FloorThickness / 2, FloorMaterial, FloorHoles, FloorTag);
        if (Ceiling)
            Slab(t, "Ceiling", Size.Y + FloorThickness / 2, CeilingMaterial, CeilingHoles, CeilingTag);

        foreach (var side in Walls)
        {
            bool alongX = side is WallSide.North or WallSide.South;
            float length = alongX ? Size.X : Size.Z - 2 * WallThickness;
            float depthPos = side switch
            {
                WallSide.North => hz - WallThickness / 2,
                WallSide.South => -hz + WallThickness / 2,
                WallSide.East => hx - WallThickness / 2,
                _ => -hx + WallThickness / 2,
            };
            var gaps = new List<WallOpening>();
            foreach (var o in Openings)
                if (o.Wall == side)
                    gaps.Add(o);
            gaps.Sort((a, b) => a.Offset.CompareTo(b.Offset));
            BuildWall(t, side, alongX, length, depthPos, gaps);
        }
    }

    void BuildWall(Transform t, WallSide side, bool alongX, float length, float depthPos, List<WallOpening> gaps)
    {
        Vector3 Place(float along, float y) => alongX ? new Vector3(along, y, depthPos) : new Vector3(depthPos, y, along);
        Vector3 Extent(float len, float h) => alongX ? new Vector3(len, h, WallThickness) : new Vector3(WallThickness, h, len);

        float start = -length / 2;
        int piece = 0;
        foreach (var gap in gaps)
        {
            float g0 = Math.Clamp(gap.Offset - gap.Width / 2, -length / 2, length / 2);
            float g1 = Math.Clamp(gap.Offset + gap.Width / 2, -length / 2, length / 2);
            if (g0 > start + 0.001f)
                LevelGeometry.Box(t, $"{side} Wall {piece++}", Place((start + g0) / 2, Size.Y / 2), Extent(g0 - start, Size.Y), WallMaterial);
            float top = gap.Sill + gap.Height;
            if (top < Size.Y - 0.001f)
                LevelGeometry.Box(t, $"{side} Lintel {piece++}", Place((g0 + g1) / 2, (top + Size.Y) / 2), Extent(g1 - g0, Size.Y - top), WallMaterial);
            if (gap.Sill > 0.001f)
                LevelGeometry.Box(t, $"{side} Sill {piece++}", Place((g0 + g1) / 2, gap.Sill / 2), Extent(g1 - g0, gap.Sill), WallMaterial);
            if (gap.Boarded)
                Boards(t, side, alongX, depthPos, g0, g1, gap, ref piece);
            start = g1;
        }
        if (length / 2 > start + 0.001f)
            LevelGeometry.Box(t, $"{side} Wall {piece}", Place((start + length / 2) / 2, Size.Y / 2), Extent(length / 2 - start, Size.Y), WallMaterial);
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
            float d = depthPos + inward * (WallThickness / 2 + 0.03f);
            var centre = alongX ? new Vector3((g0 + g1) / 2, y, d) : new Vector3(d, y, (g0 + g1) / 2);
            var size = alongX ? new Vector3(width, 0.14f, 0.04f) : new Vector3(0.04f, 0.14f, width);
            var tilt = alongX ? MathUtil.Euler(0, 0, tilts[i]) : MathUtil.Euler(tilts[i], 0, 0);
            LevelGeometry.Box(t, $"{side} Board {piece++}", centre, size, BoardMaterial ?? WallMaterial, tilt);
        }
    }

    void Slab(Transform t, string name, float y, Material? material, List<Vector4> holes, string tag)
    {
        float hx = Size.X / 2, hz = Size.Z / 2;
        if (holes.Count == 0)
        {
            LevelGeometry.Box(t, name, new Vector3(0, y, 0), new Vector3(Size.X, FloorThickness, Size.Z), material, tag: tag);
            return;
        }
        // cut the slab into strips around each hole: rows in Z between hole edges, then pieces in X
        var zs = new List<float> { -hz, hz };
        foreach (var h in holes)
        {
            zs.Add(Math.Clamp(h.Y - h.W / 2, -hz, hz));
            zs.Add(Math.Clamp(h.Y + h.W / 2, -hz, hz));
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
                if (zm > h.Y - h.W / 2 && zm < h.Y + h.W / 2)
                    xs.Add((h.X - h.Z / 2, h.X + h.Z / 2));
            xs.Sort((a, b) => a.a.CompareTo(b.a));
            float x = -hx;
            foreach (var (a, b) in xs)
            {
                if (a > x + 0.001f)
                    LevelGeometry.Box(t, $"{name} {piece++}", new Vector3((x + a) / 2, y, zm), new Vector3(a - x, FloorThickness, z1 - z0), material, tag: tag);
                x = Math.Max(x, b);
            }
            if (hx > x + 0.001f)
                LevelGeometry.Box(t, $"{name} {piece++}", new Vector3((x + hx) / 2, y, zm), new Vector3(hx - x, FloorThickness, z1 - z0), material, tag: tag);
        }
    }
}
