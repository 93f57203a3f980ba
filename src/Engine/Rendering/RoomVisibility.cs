using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Which rooms a camera can see from the room it stands in: from there, through each gap in view (a doorway, a
/// window, a stairwell), into the rooms on its far side, narrowing the part of the screen that can still show
/// anything at every gap. A renderer lying wholly inside a room that no line of sight reaches is hidden. It errs
/// towards drawing: doors count as open, the outside is one more room every window opens on, and a camera that
/// stands in no room, or a level whose rooms do not all stand square, sees everything.
/// </summary>
public sealed class RoomVisibility
{
    const int MaxVisits = 4096;
    const float Touch = 0.05f;

    readonly List<RoomShell> rooms = new(32);
    readonly List<Vector3> roomMin = new(32), roomMax = new(32);
    readonly List<Gap> gaps = new(64);
    // per room (and the outside last), the gaps that open on it
    readonly List<List<int>> gapsOf = new(33);
    readonly List<(Vector3 Min, Vector3 Max)> scratch = new(16);
    bool[] visible = new bool[1];
    bool[] onPath = new bool[1];
    int builtVersion = -1, builtCount = -1;
    RenderWorld? builtWorld;
    bool usable;
    bool seesAll = true;
    int visits;

    Vector3 eye, forward, right, up;
    float tanH, tanV, near;
    ViewFrustum? frustum;

    sealed class Gap
    {
        public Vector3 Min, Max;
        // the rooms it joins; the outside is rooms.Count
        public readonly List<int> Sides = new(3);
    }

    /// <summary>Works out the rooms the camera can see this frame.</summary>
    /// <param name="fieldOfView">Vertical, in degrees.</param>
    public void Update(RenderWorld world, Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearClip, ViewFrustum view)
    {
        if (world != builtWorld || world.StaticVersion != builtVersion || world.Rooms.Count != builtCount)
            Build(world);
        seesAll = true;
        if (!usable)
            return;
        eye = position;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        tanV = MathF.Tan(fieldOfView * MathF.PI / 360f);
        tanH = tanV * aspect;
        near = nearClip;
        frustum = view;
        Array.Clear(visible);
        Array.Clear(onPath);
        visits = 0;
        bool inside = false;
        for (int i = 0; i < rooms.Count; i++)
            if (Contains(roomMin[i], roomMax[i], position, Touch))
            {
                inside = true;
                Visit(i, new Vector4(-1, -1, 1, 1));
            }
        seesAll = !inside || visits > MaxVisits;
    }

    /// <summary>Whether a box lies wholly inside a room the camera cannot see.</summary>
    public bool IsHidden(Vector3 min, Vector3 max)
    {
        if (seesAll)
            return false;
        bool inRoom = false;
        for (int i = 0; i < rooms.Count; i++)
            if (Contains(roomMin[i], roomMax[i], min, 0.01f) && Contains(roomMin[i], roomMax[i], max, 0.01f))
            {
                if (visible[i])
                    return false;
                inRoom = true;
            }
        return inRoom;
    }

    void Visit(int node, Vector4 rect)
    {
        visible[node] = true;
        if (++visits > MaxVisits)
            return;
        onPath[node] = true;
        var list = gapsOf[node];
        for (int g = 0; g < list.Count; g++)
        {
            var gap = gaps[list[g]];
            if (!frustum!.Intersects(gap.Min, gap.Max) || !Narrow(gap, ref rect, out var through))
                continue;
            for (int s = 0; s < gap.Sides.Count; s++)
            {
                int other = gap.Sides[s];
                if (!onPath[other])
                    Visit(other, through);
            }
        }
        onPath[node] = false;
    }

    /// <summary>The part of <paramref name="rect"/> (screen, -1 to 1) that the gap's box covers; false when none.</summary>
    bool Narrow(Gap gap, ref Vector4 rect, out Vector4 through)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) != 0 ? gap.Max.X : gap.Min.X, (c & 2) != 0 ? gap.Max.Y : gap.Min.Y, (c & 4) != 0 ? gap.Max.Z : gap.Min.Z);
            var d = p - eye;
            float z = Vector3.Dot(d, forward);
            if (z < near)
            {
                // a corner at or behind the eye: the gap may cover any part of the screen
                through = rect;
                return true;
            }
            float x = Vector3.Dot(d, right) / (z * tanH);
            float y = Vector3.Dot(d, up) / (z * tanV);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        through = new Vector4(MathF.Max(rect.X, x0), MathF.Max(rect.Y, y0), MathF.Min(rect.Z, x1), MathF.Min(rect.W, y1));
        return through.X <= through.Z && through.Y <= through.W;
    }

    void Build(RenderWorld world)
    {
        builtWorld = world;
        builtVersion = world.StaticVersion;
        builtCount = world.Rooms.Count;
        rooms.Clear();
        roomMin.Clear();
        roomMax.Clear();
        gaps.Clear();
        usable = world.Rooms.Count > 0;
        for (int i = 0; i < world.Rooms.Count; i++)
        {
            if (!world.Rooms[i].TryGetWorldBox(out var min, out var max))
            {
                usable = false;
                return;
            }
            rooms.Add(world.Rooms[i]);
            roomMin.Add(min);
            roomMax.Add(max);
        }
        int outside = rooms.Count;
        for (int i = 0; i < rooms.Count; i++)
        {
            scratch.Clear();
            rooms[i].GetSightGaps(scratch);
            foreach (var (min, max) in scratch)
            {
                var gap = new Gap { Min = min, Max = max };
                gap.Sides.Add(i);
                // every room the gap touches lies beyond it, and the outside too unless one room covers its far face
                bool covered = false;
                for (int j = 0; j < rooms.Count; j++)
                    if (j != i && Overlaps(min, max, roomMin[j], roomMax[j]))
                    {
                        gap.Sides.Add(j);
                        covered |= Covers(roomMin[j], roomMax[j], min, max);
                    }
                if (!covered)
                    gap.Sides.Add(outside);
                gaps.Add(gap);
            }
        }
        while (gapsOf.Count < rooms.Count + 1)
            gapsOf.Add(new List<int>());
        for (int i = 0; i < gapsOf.Count; i++)
            gapsOf[i].Clear();
        for (int g = 0; g < gaps.Count; g++)
            foreach (int side in gaps[g].Sides)
                gapsOf[side].Add(g);
        visible = new bool[rooms.Count + 1];
        onPath = new bool[rooms.Count + 1];
    }

    /// <summary>Whether a room's box spans the gap's face across both of its broad axes.</summary>
    static bool Covers(Vector3 roomMin, Vector3 roomMax, Vector3 min, Vector3 max)
    {
        var e = max - min;
        int thin = e.X <= e.Y && e.X <= e.Z ? 0 : e.Y <= e.Z ? 1 : 2;
        for (int k = 0; k < 3; k++)
            if (k != thin && (min[k] < roomMin[k] - Touch || max[k] > roomMax[k] + Touch))
                return false;
        return true;
    }

    static bool Contains(Vector3 min, Vector3 max, Vector3 p, float margin) =>
        p.X >= min.X - margin && p.X <= max.X + margin && p.Y >= min.Y - margin && p.Y <= max.Y + margin
        && p.Z >= min.Z - margin && p.Z <= max.Z + margin;

    static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X + Touch && aMax.X >= bMin.X - Touch && aMin.Y <= bMax.Y + Touch && aMax.Y >= bMin.Y - Touch
        && aMin.Z <= bMax.Z + Touch && aMax.Z >= bMin.Z - Touch;
}
