using System.Numerics;

namespace DuskHouse.Engine;

public sealed partial class RoomShell
{
    // the openings the last build cut, doorways included, for the renderer's room visibility
    List<WallOpening> builtOpenings = new();

    protected internal override void OnEnable() => RenderWorld.Of(this).Rooms.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(this).Rooms.RemoveSame(this);

    /// <summary>
    /// The world box the room's geometry fills, floor and ceiling slabs included; false when the room is turned by
    /// other than whole quarter turns or tipped, so no box holds it tightly.
    /// </summary>
    public bool TryGetWorldBox(out Vector3 min, out Vector3 max)
    {
        if (!built)
            Build();
        return TryWorldBox(new Vector3(-size.X / 2, Bottom, -size.Z / 2), new Vector3(size.X / 2, Top, size.Z / 2), out min, out max);
    }

    // the underside of the floor slab and the top of the ceiling slab, in the room's own space
    float Bottom => buildFloor ? -floorThickness : 0f;
    float Top => size.Y + (buildCeiling ? ceilingThickness : 0f);

    /// <summary>
    /// Every gap the room leaves for sight, as a world box through its wall or slab: each opening and doorway,
    /// each hole, and a whole side left unbuilt.
    /// </summary>
    public void GetSightGaps(List<(Vector3 Min, Vector3 Max)> gaps)
    {
        if (!built)
            Build();
        float hx = size.X / 2, hz = size.Z / 2;
        foreach (var o in builtOpenings)
        {
            bool alongX = o.Wall is WallSide.North or WallSide.South;
            float depth = o.Wall switch
            {
                WallSide.North => hz,
                WallSide.South => -hz,
                WallSide.East => hx,
                _ => -hx,
            };
            float inner = o.Wall is WallSide.North or WallSide.East ? depth - wallThickness : depth + wallThickness;
            float d0 = MathF.Min(depth, inner), d1 = MathF.Max(depth, inner);
            float a0 = o.Offset - o.Width / 2, a1 = o.Offset + o.Width / 2;
            var lo = alongX ? new Vector3(a0, o.Sill, d0) : new Vector3(d0, o.Sill, a0);
            var hi = alongX ? new Vector3(a1, o.Sill + o.Height, d1) : new Vector3(d1, o.Sill + o.Height, a1);
            AddGap(gaps, lo, hi);
        }
        foreach (var h in FloorHoles)
            AddGap(gaps, new Vector3(h.MinX, -floorThickness, h.MinZ), new Vector3(h.MaxX, 0, h.MaxZ));
        foreach (var h in CeilingHoles)
            AddGap(gaps, new Vector3(h.MinX, size.Y, h.MinZ), new Vector3(h.MaxX, size.Y + ceilingThickness, h.MaxZ));
        float y = Top, yb = Bottom;
        // a wall left out is open from end to end; a floor or ceiling left out is another room's slab, so not a gap
        if (!Walls.Contains(WallSide.North)) AddGap(gaps, new Vector3(-hx, yb, hz - wallThickness), new Vector3(hx, y, hz));
        if (!Walls.Contains(WallSide.South)) AddGap(gaps, new Vector3(-hx, yb, -hz), new Vector3(hx, y, -hz + wallThickness));
        if (!Walls.Contains(WallSide.East)) AddGap(gaps, new Vector3(hx - wallThickness, yb, -hz), new Vector3(hx, y, hz));
        if (!Walls.Contains(WallSide.West)) AddGap(gaps, new Vector3(-hx, yb, -hz), new Vector3(-hx + wallThickness, y, hz));
    }

    void AddGap(List<(Vector3, Vector3)> gaps, Vector3 localMin, Vector3 localMax)
    {
        if (TryWorldBox(localMin, localMax, out var min, out var max))
            gaps.Add((min, max));
    }

    bool TryWorldBox(Vector3 localMin, Vector3 localMax, out Vector3 min, out Vector3 max)
    {
        var t = Transform;
        var right = t.TransformDirection(Vector3.UnitX);
        var up = t.TransformDirection(Vector3.UnitY);
        if (up.Y < 0.999f || !(MathF.Abs(right.X) > 0.999f || MathF.Abs(right.Z) > 0.999f))
        {
            min = max = default;
            return false;
        }
        var c1 = t.TransformPoint(localMin);
        var c2 = t.TransformPoint(localMax);
        min = Vector3.Min(c1, c2);
        max = Vector3.Max(c1, c2);
        return true;
    }
}
