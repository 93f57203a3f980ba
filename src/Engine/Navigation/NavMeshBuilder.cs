/*
 * Bakes oriented boxes and marking volumes into polygon, vertex and neighbour arrays on a
 * NavMeshData. Build makes a fresh instance per bake, and Run drives the stages in a fixed order,
 * since they hand their results on through fields: columns of spans give cells, cells get links in
 * con, and later stages read only cells, links and the removed flags. Cells are never renumbered;
 * a stage that drops some sets removed, and Disconnect must then cut their links before the next
 * stage walks con. GrowRect groups the survivors into rectangles, and BuildPolygons writes them
 * out with the rectangle index as the polygon index.
 */
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Turns level boxes into a navigation mesh. The boxes are rasterized into columns of solid spans; the top of a
/// span with a flat enough face and room for the agent above it is a floor cell. Neighbouring cells join when
/// their floors differ by at most the step height, so stairs and ramps connect while walls and furniture cut the
/// floor. Obstacle volumes then remove cells, the floor shrinks by the agent radius, small islands go, and the
/// rest is merged greedily into rectangles lying on a plane, which become the polygons.
/// </summary>
internal sealed class NavMeshBuilder
{
    /// <summary>A box volume in the space where it is the unit cube around the origin.</summary>
    internal struct Volume
    {
        /// <summary>
        /// Takes world positions to the space where the cube reaches from -0.5 to 0.5 on each axis,
        /// which is the range VerticalHit tests against.
        /// </summary>
        public Matrix4x4 WorldToUnit;
        public int Area;
    }

    /// <summary>
    /// Spans closer than this vertically are merged, and tops within it count as equal, so stacked
    /// boxes leave no sliver between them.
    /// </summary>
    const float TouchGap = 0.01f;
    const float PlaneTolerance = 0.02f;
    const int MaxRectSide = 96;
    /// <summary>
    /// Direction 0 is +X, 1 is +Z, 2 is -X and 3 is -Z. Adding 1 modulo 4 gives a perpendicular
    /// direction, which Erode relies on, and the literal directions elsewhere assume this order.
    /// </summary>
    static readonly int[] Dx = [1, 0, -1, 0];
    static readonly int[] Dz = [0, 1, 0, -1];

    readonly NavMeshBuildSettings s;
    float originX, originZ, cs;
    int width, depth;

    // solid spans per column, kept sorted and merged
    float[] spanMin = new float[1024], spanMax = new float[1024];
    bool[] spanWalk = new bool[1024];
    int[] spanNext = new int[1024];
    int spanCount;
    /// <summary>
    /// Head of a list of released slots threaded through spanNext, or -1 when there are none.
    /// </summary>
    int freeSpan = -1;
    /// <summary>
    /// Lowest span of the column at z * width + x, or -1 when the column is empty; spanNext leads
    /// upwards from there.
    /// </summary>
    int[] colHead = [];

    // floor cells
    int cellCount;
    float[] cellY = [], cellCeil = [];
    /// <summary>
    /// con holds four entries per cell: con[c * 4 + dir] is the cell reached in that direction, or
    /// -1.
    /// </summary>
    int[] cellX = [], cellZ = [], cellArea = [], con = [];
    bool[] removed = [];
    /// <summary>
    /// The cells of one column are numbered consecutively from bottom to top, so a first index and
    /// a count are enough to find them.
    /// </summary>
    int[] colFirst = [], colCount = [];

    NavMeshBuilder(NavMeshBuildSettings settings) => s = Sanitize(settings);

    public static NavMeshData Build(List<Matrix4x4> boxes, List<Volume> volumes, NavMeshBuildSettings settings) =>
        new NavMeshBuilder(settings).Run(boxes, volumes);

    /// <summary>
    /// The comparisons are negated so that NaN, which fails every comparison, also falls back to
    /// the default. A CellSize of 0.01 or less becomes 0.15, while a radius, step height or region
    /// area of 0 is kept and means none.
    /// </summary>
    static NavMeshBuildSettings Sanitize(NavMeshBuildSettings v)
    {
        var d = NavMeshBuildSettings.Default;
        if (!(v.CellSize > 0.01f)) v.CellSize = d.CellSize;
        if (!(v.AgentRadius >= 0)) v.AgentRadius = d.AgentRadius;
        if (!(v.AgentHeight > 0)) v.AgentHeight = d.AgentHeight;
        if (!(v.StepHeight >= 0)) v.StepHeight = d.StepHeight;
        if (!(v.MaxSlope > 0 && v.MaxSlope < 90)) v.MaxSlope = d.MaxSlope;
        if (!(v.MinRegionArea >= 0)) v.MinRegionArea = d.MinRegionArea;
        return v;
    }

    NavMeshData Run(List<Matrix4x4> boxes, List<Volume> volumes)
    {
        var data = new NavMeshData { Settings = s };
        // Without boxes there are no bounds to size a grid from, so the result holds no polygons,
        // but its buckets are still built.
        if (boxes.Count == 0)
        {
            data.BuildBuckets();
            return data;
        }
        SetUpGrid(boxes);
        for (int i = 0; i < boxes.Count; i++)
            RasterizeBox(boxes[i]);
        BuildCells();
        ConnectCells();
        // Blocking volumes go in before erosion so that the floor also shrinks away from the holes
        // they cut.
        for (int i = 0; i < volumes.Count; i++)
            if (volumes[i].Area == NavMesh.NotWalkableArea)
                MarkVolume(volumes[i], remove: true);
        Disconnect();
        Erode();
        Disconnect();
        // Erosion can split a floor at a narrow passage, so islands are measured only after it.
        RemoveSmallRegions();
        Disconnect();
        // Area volumes only relabel cells that survived. They run in list order, so where two
        // overlap the later one wins.
        for (int i = 0; i < volumes.Count; i++)
            if (volumes[i].Area != NavMesh.NotWalkableArea)
                MarkVolume(volumes[i], remove: false);
        BuildPolygons(data);
        data.BuildBuckets();
        return data;
    }

    void SetUpGrid(List<Matrix4x4> boxes)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < boxes.Count; i++)
        {
            Bounds(boxes[i], out var lo, out var hi);
            minX = MathF.Min(minX, lo.X); minZ = MathF.Min(minZ, lo.Z);
            maxX = MathF.Max(maxX, hi.X); maxZ = MathF.Max(maxZ, hi.Z);
        }
        // Each pass divides the cell count by 2.25. A 1000 by 1000 m level at 0.15 m would need
        // about 44 million cells and ends at 0.506 m with about 3.9 million. Later code must use
        // cs for distances on the grid, because s.CellSize keeps the requested value.
        cs = s.CellSize;
        // a huge level would need a huge grid; coarser cells keep the bake bounded
        while ((maxX - minX) / cs * ((maxZ - minZ) / cs) > 8_000_000)
            cs *= 1.5f;
        // One spare cell before the lowest corner, and the extra one in width and depth, keep an
        // empty margin around the geometry.
        originX = minX - cs;
        originZ = minZ - cs;
        width = (int)MathF.Ceiling((maxX - originX) / cs) + 1;
        depth = (int)MathF.Ceiling((maxZ - originZ) / cs) + 1;
        colHead = new int[width * depth];
        Array.Fill(colHead, -1);
    }

    static void Bounds(Matrix4x4 m, out Vector3 lo, out Vector3 hi)
    {
        lo = new Vector3(float.MaxValue);
        hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on each axis; i = 5 gives the corner (0.5,
            // -0.5, 0.5).
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
    }

    void RasterizeBox(Matrix4x4 m)
    {
        // A box flattened to zero thickness has no inverse and adds no spans.
        if (!Matrix4x4.Invert(m, out var inv))
            return;
        Bounds(m, out var lo, out var hi);
        float cosSlope = MathF.Cos(s.MaxSlope * MathF.PI / 180f);
        // Normals go through the inverse transpose, because under uneven scaling the box matrix
        // itself would tilt them away from their faces.
        var normalMatrix = Matrix4x4.Transpose(inv);
        Span<bool> walkTop = stackalloc bool[6];
        for (int k = 0; k < 3; k++)
        {
            var axis = k == 0 ? Vector3.UnitX : k == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var n = Vector3.Normalize(Vector3.TransformNormal(axis, normalMatrix));
            // Slot k * 2 is the positive face of axis k and k * 2 + 1 the negative one, the same
            // numbering VerticalHit uses for exitFace. At 45 degrees a face needs a normal with Y
            // of at least about 0.707.
            walkTop[k * 2] = n.Y >= cosSlope;
            walkTop[k * 2 + 1] = -n.Y >= cosSlope;
        }
        // the vertical line through a column, in the box's unit space: o + t * d, with t the world height
        var d = Vector3.TransformNormal(Vector3.UnitY, inv);
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - originX) / cs));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((hi.X - originX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Z - originZ) / cs));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((hi.Z - originZ) / cs));
        for (int z = z0; z <= z1; z++)
        {
            // Columns are sampled at their centre only, so a box thinner than a cell that misses
            // the centres leaves no span.
            float wz = originZ + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                float wx = originX + (x + 0.5f) * cs;
                var o = Vector3.Transform(new Vector3(wx, 0, wz), inv);
                if (!VerticalHit(o, d, out float tMin, out float tMax, out int exitFace))
                    continue;
                AddSpan(z * width + x, tMin, tMax, walkTop[exitFace]);
            }
        }
    }

    /// <summary>
    /// Inserts a solid stretch and keeps the column sorted upwards with gaps wider than TouchGap. A
    /// floor from 0 to 0.1 and a box from 0.1 to 1 become one span from 0 to 1 that takes its
    /// walkability from the box, since its top is higher.
    /// </summary>
    void AddSpan(int col, float y0, float y1, bool walk)
    {
        int prev = -1, cur = colHead[col];
        while (cur != -1)
        {
            if (spanMin[cur] > y1 + TouchGap)
                break;
            if (spanMax[cur] < y0 - TouchGap)
            {
                prev = cur;
                cur = spanNext[cur];
                continue;
            }
            // overlapping or touching: the higher top decides whether the merged span is walkable
            if (spanMax[cur] > y1 + TouchGap)
                walk = spanWalk[cur];
            else if (spanMax[cur] >= y1 - TouchGap)
                walk |= spanWalk[cur];
            // The grown range is what the next span is compared with, so one box can swallow
            // several spans in a row.
            y0 = MathF.Min(y0, spanMin[cur]);
            y1 = MathF.Max(y1, spanMax[cur]);
            // The link must be read before FreeSpan, which reuses spanNext for the free list.
            int next = spanNext[cur];
            FreeSpan(cur);
            if (prev == -1)
                colHead[col] = next;
            else
                spanNext[prev] = next;
            cur = next;
        }
        // At this point prev is the last span below and cur the first one above, so linking
        // between them keeps the order. Both are indices and stay valid if AllocSpan resizes the
        // arrays.
        int s2 = AllocSpan();
        spanMin[s2] = y0;
        spanMax[s2] = y1;
        spanWalk[s2] = walk;
        spanNext[s2] = cur;
        if (prev == -1)
            colHead[col] = s2;
        else
            spanNext[prev] = s2;
    }

    int AllocSpan()
    {
        if (freeSpan != -1)
        {
            int f = freeSpan;
            freeSpan = spanNext[f];
            return f;
        }
        if (spanCount == spanMin.Length)
        {
            int n = spanCount * 2;
            Array.Resize(ref spanMin, n);
            Array.Resize(ref spanMax, n);
            Array.Resize(ref spanWalk, n);
            Array.Resize(ref spanNext, n);
        }
        return spanCount++;
    }

    void FreeSpan(int i)
    {
        spanNext[i] = freeSpan;
        freeSpan = i;
    }

    void BuildCells()
    {
        // Counts every span as an upper limit. Unwalkable or low ones are skipped below, so the
        // arrays can be longer than cellCount and loops must stop at cellCount.
        int n = 0;
        for (int c = 0; c < colHead.Length; c++)
            for (int sp = colHead[c]; sp != -1; sp = spanNext[sp])
                n++;
        cellY = new float[n];
        cellCeil = new float[n];
        cellX = new int[n];
        cellZ = new int[n];
        cellArea = new int[n];
        removed = new bool[n];
        colFirst = new int[colHead.Length];
        colCount = new int[colHead.Length];
        for (int c = 0; c < colHead.Length; c++)
        {
            colFirst[c] = cellCount;
            for (int sp = colHead[c]; sp != -1; sp = spanNext[sp])
            {
                if (!spanWalk[sp])
                    continue;
                float floor = spanMax[sp];
                // The list is sorted, so the next span's underside is the ceiling; the topmost
                // span has open space above it.
                float ceil = spanNext[sp] != -1 ? spanMin[spanNext[sp]] : float.PositiveInfinity;
                if (ceil - floor < s.AgentHeight)
                    continue;
                cellY[cellCount] = floor;
                cellCeil[cellCount] = ceil;
                cellX[cellCount] = c % width;
                cellZ[cellCount] = c / width;
                cellCount++;
            }
            colCount[c] = cellCount - colFirst[c];
        }
        con = new int[cellCount * 4];
    }

    /// <summary>
    /// Links each cell to the closest fitting floor in the four adjacent columns. With the default
    /// settings floors in one column lie at least 1.8 m apart and a link spans at most 0.35 m, so
    /// at most one floor fits and links are mutual.
    /// </summary>
    void ConnectCells()
    {
        for (int c = 0; c < cellCount; c++)
            for (int dir = 0; dir < 4; dir++)
            {
                int nx = cellX[c] + Dx[dir], nz = cellZ[c] + Dz[dir];
                int best = -1;
                float bestDy = float.MaxValue;
                if (nx >= 0 && nz >= 0 && nx < width && nz < depth)
                {
                    int col = nz * width + nx;
                    for (int k = colFirst[col], end = k + colCount[col]; k < end; k++)
                    {
                        float dy = MathF.Abs(cellY[k] - cellY[c]);
                        // The gap shared by both cells, which an agent must pass through. Floors
                        // at 0 and 0.3 with a ceiling at 2.0 over the lower one leave 1.7 m, too
                        // little for a 1.8 m agent.
                        float room = MathF.Min(cellCeil[k], cellCeil[c]) - MathF.Max(cellY[k], cellY[c]);
                        if (dy <= s.StepHeight && room >= s.AgentHeight && dy < bestDy)
                        {
                            best = k;
                            bestDy = dy;
                        }
                    }
                }
                con[c * 4 + dir] = best;
            }
    }

    /// <summary>
    /// Cuts links from and to removed cells, so that passes which follow con see a hole as a
    /// missing neighbour.
    /// </summary>
    void Disconnect()
    {
        for (int c = 0; c < cellCount; c++)
            for (int dir = 0; dir < 4; dir++)
            {
                int n = con[c * 4 + dir];
                if (n >= 0 && (removed[c] || removed[n]))
                    con[c * 4 + dir] = -1;
            }
    }

    void MarkVolume(Volume v, bool remove)
    {
        var d = Vector3.TransformNormal(Vector3.UnitY, v.WorldToUnit);
        for (int c = 0; c < cellCount; c++)
        {
            if (removed[c])
                continue;
            // the volume counts where it overlaps the room an agent takes up above this floor
            float x = originX + (cellX[c] + 0.5f) * cs, z = originZ + (cellZ[c] + 0.5f) * cs;
            var o = Vector3.Transform(new Vector3(x, 0, z), v.WorldToUnit);
            if (!VerticalHit(o, d, out float y0, out float y1, out _))
                continue;
            // With a floor at 0 and a 1.8 m agent, a volume ending at -0.1 or starting at 1.9 has
            // no effect. The 0.05 m slack still catches a volume whose underside or top lies about
            // level with the floor.
            if (y1 < cellY[c] - 0.05f || y0 > cellY[c] + s.AgentHeight)
                continue;
            if (remove)
                removed[c] = true;
            else
                cellArea[c] = v.Area;
        }
    }

    /// <summary>Where the vertical line o + t * d (in unit-cube space, t the world height) runs through the cube.</summary>
    static bool VerticalHit(Vector3 o, Vector3 d, out float tMin, out float tMax, out int exitFace)
    {
        // Narrows the line to the part inside all three pairs of faces. A cube scaled to 2 m and
        // centred at height 3 gives o.Y = -1.5 and d.Y = 0.5, hence tMin 2, tMax 4 and exit face
        // 2, the top.
        tMin = float.NegativeInfinity;
        tMax = float.PositiveInfinity;
        exitFace = -1;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            // The line runs parallel to this pair of faces, so it is either between them for its
            // whole length or misses the cube; dividing by dk would be meaningless.
            if (MathF.Abs(dk) < 1e-9f)
            {
                if (MathF.Abs(ok) > 0.5f)
                    return false;
                continue;
            }
            float ta = (-0.5f - ok) / dk, tb = (0.5f - ok) / dk;
            int farFace = dk > 0 ? k * 2 : k * 2 + 1;
            if (ta > tb)
                (ta, tb) = (tb, ta);
            if (ta > tMin)
                tMin = ta;
            if (tb < tMax)
            {
                tMax = tb;
                exitFace = farFace;
            }
            if (tMin > tMax)
                return false;
        }
        return exitFace >= 0;
    }

    void Erode()
    {
        if (s.AgentRadius <= 0)
            return;
        // distance to the nearest floor edge in half cells, counting diagonal steps like straight ones: the floor
        // shrinks like an obstacle grown by a square of the radius, so inner corners stay square and a bend in a
        // corridor gives one path corner rather than a staircase of them
        var dist = new int[cellCount];
        for (int c = 0; c < cellCount; c++)
        {
            // an edge cell has a neighbour missing, straight or diagonal
            bool border = false;
            for (int dir = 0; dir < 4 && !border; dir++)
            {
                int a = con[c * 4 + dir];
                // The diagonal neighbour is reached by going straight and then turning, so four
                // directions with one turn each cover all four diagonals.
                border = a < 0 || con[a * 4 + ((dir + 1) & 3)] < 0;
            }
            // Half the maximum leaves room for Relax to add 2 without overflowing.
            dist[c] = border ? 0 : int.MaxValue / 2;
        }
        // Cells are numbered by column, so going forwards the -X and -Z sides are already settled,
        // and the backward pass brings in distances from +X and +Z. Swapping the directions
        // between the loops would spread values only one cell per pass.
        for (int c = 0; c < cellCount; c++)
        {
            Relax(dist, c, 2, 3);
            Relax(dist, c, 3, 0);
        }
        for (int c = cellCount - 1; c >= 0; c--)
        {
            Relax(dist, c, 0, 1);
            Relax(dist, c, 1, 2);
        }
        // A border cell's centre is half a cell from the edge, hence the added 0.5. Radius 0.3 at
        // 0.15 m cells gives keep 1.999: distances 0 and 2 count as 0.5 and 1.5 and go, 4 counts
        // as 2.5 and stays, so two rings are cut. The small subtraction keeps cells lying exactly
        // at the radius.
        float keep = s.AgentRadius / cs - 1e-3f;
        for (int c = 0; c < cellCount; c++)
            if (dist[c] * 0.5f + 0.5f < keep)
                removed[c] = true;
    }

    /// <summary>
    /// Lowers dist[c] through the neighbour in dir and the diagonal behind it; turn is an absolute
    /// direction, not an offset from dir. A missing straight neighbour also rules out the diagonal.
    /// </summary>
    void Relax(int[] dist, int c, int dir, int turn)
    {
        int a = con[c * 4 + dir];
        if (a < 0)
            return;
        dist[c] = Math.Min(dist[c], dist[a] + 2);
        int b = con[a * 4 + turn];
        if (b >= 0)
            dist[c] = Math.Min(dist[c], dist[b] + 2);
    }

    void RemoveSmallRegions()
    {
        if (s.MinRegionArea <= 0)
            return;
        // Rounds up: 0.5 square metres at 0.15 m cells is 22.2, so an island needs 23 cells to
        // stay.
        int minCells = (int)MathF.Ceiling(s.MinRegionArea / (cs * cs));
        var region = new int[cellCount];
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        var members = new List<int>();
        for (int c = 0; c < cellCount; c++)
        {
            if (removed[c] || region[c] >= 0)
                continue;
            members.Clear();
            region[c] = c;
            stack.Push(c);
            while (stack.Count > 0)
            {
                int k = stack.Pop();
                members.Add(k);
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = con[k * 4 + dir];
                    if (n >= 0 && region[n] < 0)
                    {
                        // Marked when pushed rather than when popped, so a cell enters the stack
                        // once and is counted once.
                        region[n] = c;
                        stack.Push(n);
                    }
                }
            }
            if (members.Count < minCells)
                for (int i = 0; i < members.Count; i++)
                    removed[members[i]] = true;
        }
    }

    // ---- rectangles to polygons ----

    struct Rect
    {
        public int X0, Z0, W, H, Origin, Area;
        /// <summary>
        /// H00 is the height at the centre of the Origin cell; Gx and Gz are the rise per cell, not
        /// per metre.
        /// </summary>
        public float H00, Gx, Gz;
    }

    int[] rectOf = [];
    readonly List<Rect> rects = new();

    /// <summary>
    /// Tests for -1 first, so a link can be passed in directly. Demanding the same area keeps each
    /// rectangle to a single area value.
    /// </summary>
    bool Free(int c, int area) => c >= 0 && !removed[c] && rectOf[c] < 0 && cellArea[c] == area;

    void BuildPolygons(NavMeshData data)
    {
        rectOf = new int[cellCount];
        Array.Fill(rectOf, -1);
        // All rectangles must exist before any side is written, because the edges look up the
        // neighbour's index in rectOf.
        for (int c = 0; c < cellCount; c++)
            if (!removed[c] && rectOf[c] < 0)
                GrowRect(c);

        var verts = new List<Vector3>(rects.Count * 6);
        var neighbours = new List<int>(rects.Count * 6);
        var polys = new NavMeshData.Poly[rects.Count];
        var side = new List<int>(MaxRectSide);
        for (int r = 0; r < rects.Count; r++)
        {
            var rc = rects[r];
            int first = verts.Count;
            // counter-clockwise seen from above: bottom, right, top, left
            for (int sideIndex = 0; sideIndex < 4; sideIndex++)
            {
                SideCells(rc, sideIndex, side);
                int outDir = sideIndex switch { 0 => 3, 1 => 0, 2 => 1, _ => 2 };
                // A value no neighbour can have, so the first cell of a side opens an edge even
                // when nothing lies beyond it, and all four corners get a vertex.
                int lastNb = int.MinValue;
                for (int i = 0; i < side.Count; i++)
                {
                    // A new vertex starts wherever the neighbour changes, and neighbours holds the
                    // polygon across the edge beginning at that vertex. Cells facing 4, 4, -1
                    // along the bottom give vertices at X0 and X0 + 2 with neighbours 4 and -1.
                    int n = con[side[i] * 4 + outDir];
                    int nb = n >= 0 ? rectOf[n] : -1;
                    if (nb == lastNb)
                        continue;
                    lastNb = nb;
                    var (gx, gz) = sideIndex switch
                    {
                        0 => (rc.X0 + i, rc.Z0),
                        1 => (rc.X0 + rc.W, rc.Z0 + i),
                        2 => (rc.X0 + rc.W - i, rc.Z0 + rc.H),
                        _ => (rc.X0, rc.Z0 + rc.H - i),
                    };
                    verts.Add(GridPoint(rc, gx, gz));
                    neighbours.Add(nb);
                }
            }
            float minX = originX + rc.X0 * cs, minZ = originZ + rc.Z0 * cs;
            // height plane in world terms, from the cell-centred plane of the rectangle
            float bx = rc.Gx / cs, bz = rc.Gz / cs;
            // The plane is A + Bx * x + Bz * z in world coordinates, and A is chosen so that it
            // yields H00 at this cell centre.
            float cx = originX + (rc.X0 + 0.5f) * cs, cz = originZ + (rc.Z0 + 0.5f) * cs;
            float minY = float.MaxValue, maxY = float.MinValue;
            for (int v = first; v < verts.Count; v++)
            {
                minY = MathF.Min(minY, verts[v].Y);
                maxY = MathF.Max(maxY, verts[v].Y);
            }
            polys[r] = new NavMeshData.Poly
            {
                FirstVert = first,
                VertCount = verts.Count - first,
                MinX = minX,
                MinZ = minZ,
                MaxX = minX + rc.W * cs,
                MaxZ = minZ + rc.H * cs,
                MinY = minY,
                MaxY = maxY,
                A = rc.H00 - bx * cx - bz * cz,
                Bx = bx,
                Bz = bz,
                Area = rc.Area,
            };
        }
        data.Polys = polys;
        data.Verts = verts.ToArray();
        data.Neighbours = neighbours.ToArray();
    }

    /// <summary>
    /// Grid corners lie half a cell off the centres, so the corner at X0, Z0 has height H00 - 0.5 *
    /// Gx - 0.5 * Gz.
    /// </summary>
    Vector3 GridPoint(Rect rc, int gx, int gz)
    {
        float h = rc.H00 + rc.Gx * (gx - (rc.X0 + 0.5f)) + rc.Gz * (gz - (rc.Z0 + 0.5f));
        return new Vector3(originX + gx * cs, h, originZ + gz * cs);
    }

    /// <summary>The cells along one side of a rectangle, in counter-clockwise order: bottom, right, top, left.</summary>
    void SideCells(Rect rc, int sideIndex, List<int> side)
    {
        side.Clear();
        int c = rc.Origin;
        switch (sideIndex)
        {
            case 0:
                Walk(c, 0, rc.W, side);
                break;
            case 1:
                Walk(Step(c, 0, rc.W - 1), 1, rc.H, side);
                break;
            case 2:
                Walk(Step(Step(c, 0, rc.W - 1), 1, rc.H - 1), 2, rc.W, side);
                break;
            default:
                Walk(Step(c, 1, rc.H - 1), 3, rc.H, side);
                break;
        }
    }

    /// <summary>
    /// Follows links without checking for -1, so the path has to stay inside one rectangle.
    /// </summary>
    int Step(int c, int dir, int count)
    {
        for (int i = 0; i < count; i++)
            c = con[c * 4 + dir];
        return c;
    }

    void Walk(int c, int dir, int count, List<int> side)
    {
        for (int i = 0; i < count; i++)
        {
            side.Add(c);
            // No step is taken after the last cell, whose link may leave the rectangle or be -1.
            if (i + 1 < count)
                c = con[c * 4 + dir];
        }
    }

    /// <summary>
    /// The last accepted row and the row under test, reused across rectangles; only the first w
    /// entries are meaningful.
    /// </summary>
    int[] rowPrev = new int[MaxRectSide], rowCand = new int[MaxRectSide];

    /// <summary>
    /// Grows from c first along +X and then by whole rows along +Z, claiming cells in rectOf as it
    /// goes.
    /// </summary>
    void GrowRect(int c)
    {
        int area = cellArea[c];
        float h00 = cellY[c];
        // a ramp keeps one rectangle by following its slope; a stair step is too steep a slope and ends it
        float maxGrad = cs * MathF.Tan(s.MaxSlope * MathF.PI / 180f) + 1e-4f;
        float gx = 0, gz = 0;
        int nx = con[c * 4 + 0];
        if (Free(nx, area) && MathF.Abs(cellY[nx] - h00) <= maxGrad)
            gx = cellY[nx] - h00;
        int nz = con[c * 4 + 1];
        if (Free(nz, area) && MathF.Abs(cellY[nz] - h00) <= maxGrad)
            gz = cellY[nz] - h00;

        int id = rects.Count;
        int w = 1;
        rowPrev[0] = c;
        rectOf[c] = id;
        for (int cur = c; w < MaxRectSide; w++)
        {
            // Heights are compared with the plane through the first cell rather than with the
            // previous cell, so small deviations cannot add up along a long rectangle.
            int n = con[cur * 4 + 0];
            if (!Free(n, area) || MathF.Abs(cellY[n] - (h00 + gx * w)) > PlaneTolerance)
                break;
            rowPrev[w] = n;
            rectOf[n] = id;
            cur = n;
        }
        int h = 1;
        for (; h < MaxRectSide; h++)
        {
            bool ok = true;
            for (int i = 0; i < w && ok; i++)
            {
                // A row counts only if each cell fits the plane and links to the next one in the
                // row, so a wall between two columns ends the growth. Cells are claimed after the
                // full row passes, leaving a rejected row free for other rectangles.
                int n = con[rowPrev[i] * 4 + 1];
                ok = Free(n, area) && MathF.Abs(cellY[n] - (h00 + gx * i + gz * h)) <= PlaneTolerance
                     && (i == 0 || con[rowCand[i - 1] * 4 + 0] == n);
                rowCand[i] = n;
            }
            if (!ok)
                break;
            for (int i = 0; i < w; i++)
            {
                rectOf[rowCand[i]] = id;
                rowPrev[i] = rowCand[i];
            }
        }
        rects.Add(new Rect { X0 = cellX[c], Z0 = cellZ[c], W = w, H = h, Origin = c, Area = area, H00 = h00, Gx = gx, Gz = gz });
    }
}
