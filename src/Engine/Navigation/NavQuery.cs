/*
 * Answers position and path queries over one mesh, working on flat arrays indexed by polygon.
 * SetMesh has to run first, and SetLinks after it, because changing the mesh empties the link
 * lists. Nearest-point queries walk the mesh's buckets, and FindPath uses them to snap both ends
 * before running A* with a binary heap. The parent chain is then unrolled into a corridor, which
 * BuildCorners turns into portals and Funnel pulls into corners. Searches share the same scratch
 * arrays, so one instance cannot run two queries at once; the counters searchId and visitId make
 * old entries stale without clearing them.
 */
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Queries over one baked mesh: nearest points, point location for agents, A* over the polygons and the funnel
/// that pulls the polygon corridor straight. Every buffer is sized when the mesh changes, so warm queries
/// allocate nothing.
/// </summary>
internal sealed class NavQuery
{
    /// <summary>How far a path start or goal may lie from the mesh and still count as on it.</summary>
    internal static readonly Vector3 SnapExtents = new(1f, 1.5f, 1f);

    NavMeshData? mesh;
    NavLinkRecord[] links = [];

    /// <summary>
    /// Cost so far and cost plus estimate, per polygon. Like the other search arrays, an entry
    /// means something only while stamp[n] equals searchId.
    /// </summary>
    float[] g = [], f = [];
    /// <summary>
    /// via holds how a polygon was entered: an edge's vertex index when zero or more, or -code - 1
    /// for a link. Link 3 reversed has code 7 and is stored as -8. heapPos is the slot in heap, or
    /// -1 once popped.
    /// </summary>
    int[] parent = [], via = [], stamp = [], heapPos = [], heap = [];
    /// <summary>
    /// The point where the search entered each polygon, from which the next stretch is measured.
    /// </summary>
    Vector3[] entry = [];
    int searchId, heapCount;
    int[] visit = [];
    int visitId;

    // links leaving each polygon, as a linked list of (link index * 2 + reversed)
    int[] linkHead = [];
    /// <summary>
    /// Both are indexed by list entry, not by link; linkHead holds the first entry for a polygon
    /// and -1 ends a list.
    /// </summary>
    int[] linkNext = new int[16], linkCode = new int[16];

    int[] corridor = [], corridorVia = [];
    Vector3[] portalLeft = new Vector3[64], portalRight = new Vector3[64];

    public NavMeshData? Mesh => mesh;

    /// <summary>
    /// Resizes the per-polygon arrays and drops all search state. A null mesh gives empty arrays,
    /// and the queries then answer -1 or false.
    /// </summary>
    public void SetMesh(NavMeshData? m)
    {
        mesh = m;
        int n = m?.PolygonCount ?? 0;
        g = new float[n];
        f = new float[n];
        parent = new int[n];
        via = new int[n];
        stamp = new int[n];
        heapPos = new int[n];
        heap = new int[n];
        entry = new Vector3[n];
        visit = new int[n];
        corridor = new int[n];
        corridorVia = new int[n];
        linkHead = new int[n];
        // The old links named polygons of the previous mesh, so the lists start empty until
        // SetLinks is called with newly resolved records.
        Array.Fill(linkHead, -1);
        // A segment needs its start, at most n - 1 shared edges and its end, so n + 2 slots are
        // enough. These arrays grow but do not shrink.
        if (portalLeft.Length < n + 2)
        {
            portalLeft = new Vector3[n + 2];
            portalRight = new Vector3[n + 2];
        }
        // Fresh stamps are zero and both counters are raised before use, so the first search runs
        // as 1 and matches no untouched entry.
        searchId = 0;
        visitId = 0;
    }

    /// <summary>Room for <paramref name="count"/> links, made as they load rather than when first crossed.</summary>
    public void ReserveLinks(int count)
    {
        // A link takes up to two entries, one per direction. Growing throws away the existing
        // entries without resetting linkHead, so SetLinks must rebuild the lists before the next
        // search.
        if (linkNext.Length >= count * 2)
            return;
        linkNext = new int[count * 2];
        linkCode = new int[count * 2];
    }

    /// <summary>Takes the current link records (their polygons already resolved) and indexes them by polygon.</summary>
    public void SetLinks(NavLinkRecord[] records, int count)
    {
        // The array is kept, not copied, so Active, the end points and the cost modifier are read
        // from it at search time. A changed StartPoly, EndPoly or Bidirectional takes another
        // SetLinks call to reach the lists.
        links = records;
        Array.Fill(linkHead, -1);
        ReserveLinks(count);
        int e = 0;
        for (int i = 0; i < count; i++)
        {
            ref var r = ref records[i];
            // An end that is off the mesh has no polygon to be listed under, so the link is left
            // out in both directions.
            if (r.StartPoly < 0 || r.EndPoly < 0)
                continue;
            Add(r.StartPoly, i * 2);
            if (r.Bidirectional)
                Add(r.EndPoly, i * 2 + 1);
        }

        // Puts the entry at the head of the polygon's list, so links added later are visited
        // first.
        void Add(int poly, int code)
        {
            linkCode[e] = code;
            linkNext[e] = linkHead[poly];
            linkHead[poly] = e++;
        }
    }

    /// <summary>
    /// Area 3 tests bit value 8. C# takes shift counts modulo 32, so areas need to be 0 to 31 to
    /// have a bit of their own.
    /// </summary>
    static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;

    /// <summary>The nearest mesh point within <paramref name="maxDistance"/> of <paramref name="p"/>, or -1.</summary>
    public int FindNearest(Vector3 p, float maxDistance, int areaMask, out Vector3 point)
    {
        point = p;
        // Written as a negated test so that NaN is refused along with negative distances. Zero is
        // allowed and finds a point lying exactly on the mesh.
        if (!(maxDistance >= 0))
            return -1;
        // The cap keeps the bucket range finite for an unlimited search; the squared limit passed
        // on is not capped.
        float reach = MathF.Min(maxDistance, 1e6f);
        return Nearest(p, new Vector3(reach, float.PositiveInfinity, reach), maxDistance * maxDistance, inBox: false, areaMask, ref point);
    }

    /// <summary>The nearest mesh point inside a box of half size <paramref name="ext"/> around <paramref name="p"/>, or -1.</summary>
    public int FindNearestInBox(Vector3 p, Vector3 ext, int areaMask, out Vector3 point)
    {
        point = p;
        return Nearest(p, ext, float.MaxValue, inBox: true, areaMask, ref point);
    }

    /// <summary>
    /// Scans the polygons of the buckets around <paramref name="p"/>. Within a distance, a point exactly at the
    /// limit still counts; within a box, every coordinate must lie inside it.
    /// </summary>
    int Nearest(Vector3 p, Vector3 ext, float bestSq, bool inBox, int areaMask, ref Vector3 point)
    {
        // bestSq is both the starting limit and the best distance so far, so each accepted point
        // tightens the search. point is written only on success and otherwise keeps the caller's
        // value.
        var m = mesh;
        if (m == null || m.PolygonCount == 0)
            return -1;
        m.BucketRange(p.X - ext.X, p.Z - ext.Z, p.X + ext.X, p.Z + ext.Z, out int x0, out int z0, out int x1, out int z1);
        int id = NextVisit();
        int best = -1;
        for (int bz = z0; bz <= z1; bz++)
            for (int bx = x0; bx <= x1; bx++)
            {
                int b = bz * m.BucketsX + bx;
                for (int k = m.BucketStart[b]; k < m.BucketStart[b + 1]; k++)
                {
                    int poly = m.BucketPolys[k];
                    // A polygon is listed in every bucket its bounds overlap, so the visit mark
                    // avoids testing it twice.
                    if (visit[poly] == id)
                        continue;
                    visit[poly] = id;
                    if (!InMask(m.Polys[poly].Area, areaMask))
                        continue;
                    var q = m.ClosestPoint(poly, p);
                    if (inBox && (MathF.Abs(q.X - p.X) > ext.X || MathF.Abs(q.Z - p.Z) > ext.Z || MathF.Abs(q.Y - p.Y) > ext.Y))
                        continue;
                    float d = Vector3.DistanceSquared(q, p);
                    // The distance limit is inclusive, so among equal distances the later polygon
                    // wins; in a box the first one does.
                    if (inBox ? d < bestSq : d <= bestSq)
                    {
                        bestSq = d;
                        best = poly;
                        point = q;
                    }
                }
            }
        return best;
    }

    /// <summary>
    /// Starts a new set of visit marks in constant time. Before the counter can overflow, the marks
    /// are cleared and numbering restarts at 1, since 0 is the cleared value.
    /// </summary>
    int NextVisit()
    {
        if (++visitId == int.MaxValue)
        {
            Array.Clear(visit);
            visitId = 1;
        }
        return visitId;
    }

    /// <summary>
    /// The polygon under <paramref name="p"/> for an agent last seen on <paramref name="hint"/>: that polygon, its
    /// neighbours and theirs first, then the nearest polygon. Returns -1 when nothing is near.
    /// </summary>
    public int Locate(Vector3 p, int hint, int areaMask, out Vector3 onMesh)
    {
        var m = mesh;
        onMesh = p;
        if (m == null)
            return -1;
        // The unsigned comparison rejects a hint of -1 and one past the end in a single test, as
        // -1 becomes a very large number.
        if ((uint)hint < (uint)m.PolygonCount)
        {
            int best = -1;
            // The height gap must be under 0.75, which stops an agent from being matched to a
            // floor well above or below it.
            float bestDy = 0.75f;
            Check(hint, ref best, ref bestDy);
            // A hit on the hint polygon ends the search, even if a neighbour's height would fit
            // better.
            if (best < 0)
            {
                ref var hp = ref m.Polys[hint];
                for (int i = 0; i < hp.VertCount; i++)
                {
                    int n = m.Neighbours[hp.FirstVert + i];
                    if (n < 0)
                        continue;
                    // The neighbour's own area does not stop the walk: one outside the mask is not
                    // chosen, but polygons beyond it are still checked.
                    Check(n, ref best, ref bestDy);
                    ref var np = ref m.Polys[n];
                    for (int j = 0; j < np.VertCount; j++)
                    {
                        int nn = m.Neighbours[np.FirstVert + j];
                        if (nn >= 0)
                            Check(nn, ref best, ref bestDy);
                    }
                }
            }
            if (best >= 0)
            {
                // X and Z stay as given and only the height is taken from the polygon, so an agent
                // is not shifted sideways. The fallback below may move it, because it returns a
                // clamped point.
                onMesh = new Vector3(p.X, m.HeightAt(best, p.X, p.Z), p.Z);
                return best;
            }
        }
        return FindNearestInBox(p, SnapExtents, areaMask, out onMesh);

        void Check(int poly, ref int best, ref float bestDy)
        {
            if (!m.ContainsXZ(poly, p.X, p.Z) || !InMask(m.Polys[poly].Area, areaMask))
                return;
            float dy = MathF.Abs(m.HeightAt(poly, p.X, p.Z) - p.Y);
            if (dy < bestDy)
            {
                bestDy = dy;
                best = poly;
            }
        }
    }

    /// <summary>Finds a path and writes it into <paramref name="path"/>; returns false when it is invalid.</summary>
    public bool FindPath(Vector3 start, Vector3 goal, int areaMask, float[] areaCosts, NavPath path)
    {
        // Clearing also sets the status to Invalid, which is what the early returns below leave
        // behind.
        path.ClearCorners();
        var m = mesh;
        if (m == null)
            return false;
        int startPoly = FindNearestInBox(start, SnapExtents, areaMask, out var startPoint);
        if (startPoly < 0)
            return false;
        int goalPoly = FindNearestInBox(goal, SnapExtents, areaMask, out var goalPoint);
        // No polygon matches -1, so the search covers all it can reach and ends as Partial, as
        // near as possible to the raw goal.
        if (goalPoly < 0)
            goalPoint = goal;

        if (++searchId == int.MaxValue)
        {
            Array.Clear(stamp);
            searchId = 1;
        }
        heapCount = 0;
        Open(startPoly, -1, -1, startPoint, 0, Vector3.Distance(startPoint, goalPoint));

        int bestPoly = startPoly;
        float bestDist = float.MaxValue;
        int reached = -1;
        while (heapCount > 0)
        {
            int cur = Pop();
            // Tested when popped rather than when first opened, so a cheaper way into the goal
            // polygon can still replace the first one found.
            if (cur == goalPoly)
            {
                reached = cur;
                break;
            }
            // Remembers the polygon nearest to the goal as the end of a partial path. Both sides
            // of the comparison are squared distances.
            float toGoal = Vector3.DistanceSquared(m.ClosestPoint(cur, goalPoint), goalPoint);
            if (toGoal < bestDist)
            {
                bestDist = toGoal;
                bestPoly = cur;
            }
            ref var cp = ref m.Polys[cur];
            // areaCosts is indexed by area type and needs an entry for each area the search
            // enters.
            float cost = areaCosts[cp.Area];
            var from = entry[cur];
            for (int i = 0; i < cp.VertCount; i++)
            {
                int e = cp.FirstVert + i;
                int n = m.Neighbours[e];
                if (n < 0 || !InMask(m.Polys[n].Area, areaMask))
                    continue;
                var a = m.Verts[e];
                var b = m.Verts[i + 1 < cp.VertCount ? e + 1 : cp.FirstVert];
                var mid = (a + b) * 0.5f;
                // Crossing is charged from the entry point to the edge's midpoint at the cost of
                // the polygon being left: 2 m at cost 3 adds 6. The midpoint serves the search
                // alone; the funnel later uses the whole edge.
                Relax(n, cur, e, mid, g[cur] + Vector3.Distance(from, mid) * cost, goalPoint);
            }
            for (int le = linkHead[cur]; le >= 0; le = linkNext[le])
            {
                int code = linkCode[le];
                ref var r = ref links[code >> 1];
                if (!r.Active || !InMask(r.Area, areaMask))
                    continue;
                bool rev = (code & 1) != 0;
                var ls = rev ? r.End : r.Start;
                var lend = rev ? r.Start : r.End;
                int to = rev ? r.StartPoly : r.EndPoly;
                if (!InMask(m.Polys[to].Area, areaMask))
                    continue;
                // A positive modifier replaces the area cost. A 4 m link costs 8 with modifier 0
                // and area cost 2, but 2 with modifier 0.5.
                float linkCost = Vector3.Distance(ls, lend) * (r.CostModifier > 0 ? r.CostModifier : areaCosts[r.Area]);
                // The walk to the link's near end is charged at this polygon's cost, and the
                // search continues from the far end.
                Relax(to, cur, -code - 1, lend, g[cur] + Vector3.Distance(from, ls) * cost + linkCost, goalPoint);
            }
        }

        int endPoly;
        Vector3 endPoint;
        if (reached >= 0)
        {
            endPoly = reached;
            endPoint = goalPoint;
            path.Status = NavPathStatus.Complete;
        }
        else
        {
            endPoly = bestPoly;
            endPoint = m.ClosestPoint(bestPoly, goalPoint);
            path.Status = NavPathStatus.Partial;
        }

        int len = 0;
        // Parents lead from the end back to the start, whose parent is -1. The first walk counts
        // the polygons so that the second can fill the corridor from the back.
        for (int p = endPoly; p >= 0; p = parent[p])
            len++;
        int k = len;
        for (int p = endPoly; p >= 0; p = parent[p])
        {
            k--;
            corridor[k] = p;
            corridorVia[k] = via[p];
        }
        BuildCorners(m, startPoint, endPoint, len, path);
        return true;
    }

    /// <summary>
    /// Records a cheaper way into polygon n. One not yet seen in this search is opened, and an
    /// equal or higher cost is ignored.
    /// </summary>
    void Relax(int n, int from, int viaCode, Vector3 at, float cost, Vector3 goalPoint)
    {
        if (stamp[n] == searchId)
        {
            if (cost >= g[n])
                return;
            g[n] = cost;
            f[n] = cost + Vector3.Distance(at, goalPoint);
            parent[n] = from;
            via[n] = viaCode;
            entry[n] = at;
            // Still in the heap, it moves up from its current slot; already popped, it is pushed
            // again so its neighbours are reconsidered with the lower cost.
            if (heapPos[n] >= 0)
                SiftUp(heapPos[n]);
            else
                Push(n);
            return;
        }
        Open(n, from, viaCode, at, cost, cost + Vector3.Distance(at, goalPoint));
    }

    void Open(int n, int from, int viaCode, Vector3 at, float cost, float estimate)
    {
        stamp[n] = searchId;
        g[n] = cost;
        f[n] = estimate;
        parent[n] = from;
        via[n] = viaCode;
        entry[n] = at;
        Push(n);
    }

    /// <summary>
    /// Splits the corridor at its links, since a link is crossed from point to point and cannot be
    /// pulled straight. Each walked stretch gets its own funnel, with the start and end as portals
    /// of zero width.
    /// </summary>
    void BuildCorners(NavMeshData m, Vector3 start, Vector3 end, int len, NavPath path)
    {
        int np = 0;
        portalLeft[np] = portalRight[np] = start;
        np++;
        for (int k = 1; k < len; k++)
        {
            int v = corridorVia[k];
            if (v >= 0)
            {
                ref var pp = ref m.Polys[corridor[k - 1]];
                // The last edge closes the polygon: with FirstVert 8 and four vertices, edge 11
                // runs back to vertex 8.
                int next = v + 1 < pp.FirstVert + pp.VertCount ? v + 1 : pp.FirstVert;
                // walking out of a counter-clockwise polygon, the edge's far end is on the left
                portalLeft[np] = m.Verts[next];
                portalRight[np] = m.Verts[v];
                np++;
                continue;
            }
            // Undoes the encoding: -8 gives code 7, which is link 3 (7 >> 1) with the reversed bit
            // set.
            int code = -v - 1;
            ref var r = ref links[code >> 1];
            bool rev = (code & 1) != 0;
            var ls = rev ? r.End : r.Start;
            var lend = rev ? r.Start : r.End;
            portalLeft[np] = portalRight[np] = ls;
            np++;
            Funnel(np, path);
            // Has to follow the funnel, whose last corner is the link's near end, and come before
            // the next one adds the far end.
            path.MarkLastAsLink(code);
            np = 0;
            portalLeft[np] = portalRight[np] = lend;
            np++;
        }
        portalLeft[np] = portalRight[np] = end;
        np++;
        Funnel(np, path);
    }

    /// <summary>
    /// Twice the signed area of the triangle in XZ, ignoring height. It is positive when b lies to
    /// the left of the line from o to a, in the sense of left and right used by the portals.
    /// </summary>
    static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    /// <summary>String-pulls the portals 0..count-1 (the first and last are the segment's ends) into corners.</summary>
    void Funnel(int count, NavPath path)
    {
        var apex = portalLeft[0];
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.AddCorner(apex);
        for (int i = 1; i < count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];

            // The right side may only move inwards. With apex (0,0), left (1,2) and right (2,1), a
            // new right point (1,3) gives 5 here and 1 against the left side, so it has crossed
            // over and (1,2) becomes a corner.
            if (Cross(apex, right, r) >= 0)
            {
                // Just after a restart the side coincides with the apex and has no direction, so
                // the new point is taken as it is.
                if (Same(apex, right) || Cross(apex, left, r) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // the right side crossed the left one: the left point is a corner
                    apex = left;
                    apexIndex = leftIndex;
                    path.AddCorner(apex);
                    right = apex;
                    rightIndex = apexIndex;
                    // Scanning resumes at the portal after the new apex, because those already
                    // passed were judged from the old one.
                    i = apexIndex;
                    continue;
                }
            }

            // The mirror image for the left side, where a crossing makes the right point the
            // corner.
            if (Cross(apex, left, l) <= 0)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    path.AddCorner(apex);
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        // Adds the segment's end; AddCorner drops it if it coincides with the corner just added.
        path.AddCorner(portalLeft[count - 1]);
    }

    // ---- open list: a binary heap on f with positions for decrease-key ----

    void Push(int n)
    {
        heap[heapCount] = n;
        heapPos[n] = heapCount;
        SiftUp(heapCount++);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the root and sinks to its place, and -1 marks
    /// the removed polygon as no longer queued.
    /// </summary>
    int Pop()
    {
        int top = heap[0];
        heapPos[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    /// <summary>
    /// Shifts larger parents down and writes n once at the end, updating heapPos for each move.
    /// Slot 5 has its parent at slot 2.
    /// </summary>
    void SiftUp(int i)
    {
        int n = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (f[heap[p]] <= f[n])
                break;
            heap[i] = heap[p];
            heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = n;
        heapPos[n] = i;
    }

    void SiftDown(int i)
    {
        int n = heap[i];
        while (true)
        {
            int c = i * 2 + 1;
            if (c >= heapCount)
                break;
            // Takes the child with the smaller f, so that the one moved up is not larger than its
            // sibling. The bound check covers a node with a left child only.
            if (c + 1 < heapCount && f[heap[c + 1]] < f[heap[c]])
                c++;
            if (f[heap[c]] >= f[n])
                break;
            heap[i] = heap[c];
            heapPos[heap[i]] = i;
            i = c;
        }
        heap[i] = n;
        heapPos[n] = i;
    }
}
