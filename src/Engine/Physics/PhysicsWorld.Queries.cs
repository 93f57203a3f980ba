/*
 * Answers ray casts, sphere and capsule casts, and overlap tests against the colliders held in the
 * solver's broad-phase tree. Each query first stores its layer mask and trigger choice in shared
 * fields, then the tree proposes shapes and an exact shape test decides. Single-hit casts let the
 * tree find the nearest hit through filter delegates, while the multi-hit and overlap queries
 * gather candidates into one shared list and test them here. The solver's poses are what is read,
 * so a moved transform alone changes nothing until SyncTransforms or Step carries it over.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

public sealed partial class PhysicsWorld
{
    // The longest cast a box-bounded query considers; rays with no limit use the tree's own ray walk.
    const float LongestCast = 10_000f;

    /// <summary>
    /// Bound once in the constructor and passed to the tree's casts, so a cast does not make new
    /// delegates. They have no room for a mask of their own, which is why the filter lives in
    /// fields.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    /// <summary>
    /// Shared by the multi-hit and overlap queries. It is cleared before use, and again after so
    /// that it does not keep removed shapes alive between queries.
    /// </summary>
    readonly List<IDynamicTreeProxy> queryCandidates = new(128);
    /// <summary>
    /// Working space for the queries that return a new array, which therefore report at most 256
    /// entries.
    /// </summary>
    readonly RaycastHit[] scratchHits = new RaycastHit[256];
    readonly Collider[] scratchColliders = new Collider[256];

    // the filter of the query in progress; queries run on the main thread and never nest
    int queryMask;
    bool queryTriggers;

    /// <summary>
    /// Must run before the tree or Accepts is asked anything, since both read the filter from these
    /// fields and would otherwise apply the previous query's.
    /// </summary>
    void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        queryMask = layerMask;
        // UseGlobal falls to the last arm and takes the world's own setting at the time of the
        // call.
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>
    /// The mask has one bit per layer. With DefaultRaycastLayers, which is ~4, layer 2 gives (mask
    /// &gt;&gt; 2) &amp; 1 = 0 and is refused, while layer 3 gives 1. AllLayers is -1, whose sign
    /// bit fills the shift, so layers 0 to 31 pass.
    /// </summary>
    bool Accepts(Collider c) => ((queryMask >> c.SceneObject.Layer) & 1) != 0 && (queryTriggers || !c.IsTrigger);

    /// <summary>
    /// Refuses proxies that are not collider shapes, so callers can expect an owner behind an
    /// accepted hit.
    /// </summary>
    bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accepts(s.Owner);

    // a ray that starts inside a shape does not report that shape
    static bool AcceptRay(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    // neither does a cast whose shape already overlaps it at the start
    static bool AcceptSweep(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// Scales a direction to length one, so that the lambda a cast returns is a distance in world
    /// units and can be compared with maxDistance. Returns false when there is no usable direction,
    /// and the queries then report nothing.
    /// </summary>
    static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float len = direction.Length();
        // A NaN length fails the first comparison, so the finite check is what catches it, along
        // with infinite or overflowing components.
        if (len < 1e-8f || !float.IsFinite(len))
        {
            unit = default;
            return false;
        }
        unit = direction / len;
        return true;
    }

    // ---- rays ----

    /// <summary>The nearest collider along a ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is turned away together with zero
        // and negative ones.
        if (!Direction(direction, out var dir) || !(maxDistance > 0))
            return false;
        BeginQuery(layerMask, triggers);
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape s)
            return false;
        // The direction has length one, so lambda serves as the distance too: from (0, 1, 0)
        // towards (0, 0, 5) the unit is (0, 0, 1), and a lambda of 3 gives the point (0, 1, 3) at
        // distance 3.
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToV(), Distance = lambda, Collider = s.Owner };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // The empty buffer has to be turned away here, because Insert would take it for a full one
        // and read the slot before its first.
        if (results.Length == 0 || !Direction(direction, out var dir) || !(maxDistance > 0))
            return 0;
        BeginQuery(layerMask, triggers);
        var o = origin.ToJ();
        var d = dir.ToJ();
        queryCandidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(queryCandidates);
        // This walk takes neither a filter nor a length, so it can return shapes of any layer at
        // any distance along the ray. The loop below applies both limits itself.
        world.DynamicTree.Query(ref sink, in o, in d);
        int count = 0;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (queryCandidates[i] is not ColliderShape s || !Accepts(s.Owner))
                continue;
            // Keeps the rule of AcceptRay, that a ray starting inside a shape does not report it.
            // A hit at exactly maxDistance still counts.
            if (!s.RayCast(in o, in d, out var normal, out float lambda) || !(lambda > 0f) || lambda > maxDistance)
                continue;
            Insert(results, ref count, new RaycastHit { Point = origin + dir * lambda, Normal = normal.ToV(), Distance = lambda, Collider = s.Owner });
        }
        queryCandidates.Clear();
        return count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // When more than 256 colliders lie on the ray, the nearest 256 are kept, since Insert
        // pushes out the farthest.
        int n = RaycastNonAlloc(origin, direction, scratchHits, maxDistance, layerMask, triggers);
        return Copy(scratchHits, n);
    }

    // ---- sphere casts ----

    /// <summary>The first collider a sphere swept along a direction would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance > 0) || !(radius > 0))
            return false;
        BeginQuery(layerMask, triggers);
        var p = origin.ToJ();
        var d = dir.ToJ();
        // Of the two contact points the sweep gives back, the second is reported. Its normal is
        // turned round for the hit, as in the other sweeps here, while rays use theirs unchanged.
        if (!world.DynamicTree.SweepCastSphere(radius, in p, in d, maxDistance, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape s)
            return false;
        hit = new RaycastHit { Point = pointB.ToV(), Normal = -normal.ToV(), Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>Every collider a swept sphere touches, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0))
            return 0;
        // A sphere is the same under any rotation and reaches its radius along each axis, hence
        // the identity and the uniform extent.
        var sphere = SupportPrimitives.CreateSphere(radius);
        return SweepAll(ref sphere, Quaternion.Identity, origin, new Vector3(radius), direction, results, maxDistance, layerMask, triggers);
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = SphereCastNonAlloc(origin, radius, direction, scratchHits, maxDistance, layerMask, triggers);
        return Copy(scratchHits, n);
    }

    // ---- capsule casts ----

    /// <summary>The first collider a capsule (the segment <paramref name="point1"/>-<paramref name="point2"/> grown by the radius) would touch.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!Direction(direction, out var dir) || !(maxDistance > 0) || !(radius > 0))
            return false;
        BeginQuery(layerMask, triggers);
        // The capsule is described by its centre, a rotation along the segment and half the
        // segment's length without the round ends. Points (0, 0.5, 0) and (0, 1.5, 0) give centre
        // (0, 1, 0) and half length 0.5.
        var axis = point2 - point1;
        var ori = JitterMath.FromUp(axis).ToJ();
        var p = ((point1 + point2) * 0.5f).ToJ();
        var d = dir.ToJ();
        if (!world.DynamicTree.SweepCastCapsule(radius, axis.Length() * 0.5f, in ori, in p, in d, maxDistance, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape s)
            return false;
        hit = new RaycastHit { Point = pointB.ToV(), Normal = -normal.ToV(), Distance = lambda, Collider = s.Owner };
        return true;
    }

    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0))
            return 0;
        var axis = point2 - point1;
        var capsule = SupportPrimitives.CreateCapsule(radius, axis.Length() * 0.5f);
        // Half the size of the world box around the tilted capsule: half the segment on each axis
        // plus the radius. A segment of (0, 1, 0) with radius 0.3 gives (0.3, 0.8, 0.3).
        var extent = Vector3.Abs(axis) * 0.5f + new Vector3(radius);
        return SweepAll(ref capsule, JitterMath.FromUp(axis), (point1 + point2) * 0.5f, extent, direction, results, maxDistance, layerMask, triggers);
    }

    /// <summary>
    /// Shared by the multi-hit sphere and capsule casts. The caller must pass as extent the half
    /// size of the world box around the already rotated shape; if it is too small, the box search
    /// misses colliders without any sign. The struct constraint lets the shape be passed by
    /// reference without boxing.
    /// </summary>
    int SweepAll<T>(ref T support, Quaternion rotation, Vector3 origin, Vector3 extent, Vector3 direction, RaycastHit[] results,
        float maxDistance, int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        if (results.Length == 0 || !Direction(direction, out var dir) || !(maxDistance > 0))
            return 0;
        BeginQuery(layerMask, triggers);
        // An unlimited cast needs a finite end: infinity times a zero component of the direction
        // is NaN, which would spoil the search box.
        float reach = MathF.Min(maxDistance, LongestCast);
        var end = origin + dir * reach;
        // Encloses the shape at its start, at its end and between. From the origin along X with
        // reach 10 and extent 0.5 it runs from (-0.5, -0.5, -0.5) to (10.5, 0.5, 0.5). A slanted
        // cast gets a much roomier box than its path, and the exact sweep below sorts out the
        // extra candidates.
        var box = new JBoundingBox((Vector3.Min(origin, end) - extent).ToJ(), (Vector3.Max(origin, end) + extent).ToJ());
        queryCandidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(queryCandidates);
        world.DynamicTree.Query(ref sink, in box);
        var q = rotation.ToJ();
        var p = origin.ToJ();
        var d = dir.ToJ();
        int count = 0;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            if (queryCandidates[i] is not ColliderShape s || !Accepts(s.Owner))
                continue;
            if (!s.Sweep(in support, in q, in p, in d, out _, out var pointB, out var normal, out float lambda))
                continue;
            // The sweep is given no length, so hits past the limit are dropped here, as are shapes
            // already overlapping at the start, matching AcceptSweep.
            if (!(lambda > 0f) || lambda > maxDistance)
                continue;
            Insert(results, ref count, new RaycastHit { Point = pointB.ToV(), Normal = -normal.ToV(), Distance = lambda, Collider = s.Owner });
        }
        queryCandidates.Clear();
        return count;
    }

    // ---- overlaps ----

    /// <summary>Colliders touching a sphere, into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // A radius of zero is tested as 0.0001, so the narrow phase gets a shape with some size.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        return OverlapAll(ref sphere, Quaternion.Identity, center, new Vector3(radius), results, layerMask, triggers);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = OverlapSphereNonAlloc(center, radius, scratchColliders, layerMask, triggers);
        return Copy(scratchColliders, n);
    }

    /// <summary>Colliders touching a box given by its centre, half edge lengths and rotation; returns how many.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Negative half lengths count by their size and flat sides get a little thickness: (-1, 0,
        // 2) becomes (1, 0.0001, 2).
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var box = SupportPrimitives.CreateBox(half.ToJ());
        // the world box around a rotated box: each world axis gathers the absolute projections of the half edges
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // System.Numerics keeps the rotated axes in the matrix rows, so each world axis reads down
        // a column. A quarter turn about Y takes half lengths (2, 1, 0.5) to an extent of (0.5, 1,
        // 2).
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return OverlapAll(ref box, orientation, center, extent, results, layerMask, triggers);
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity, layerMask, triggers);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = OverlapBoxNonAlloc(center, halfExtents, scratchColliders, orientation, layerMask, triggers);
        return Copy(scratchColliders, n);
    }

    /// <summary>True when anything on the mask touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphereNonAlloc(center, radius, scratchColliders, layerMask, triggers) > 0;

    /// <summary>
    /// Gathers the shapes whose boxes meet the world box of the given shape, then tests each
    /// exactly. The extent must cover the rotated shape, as for SweepAll.
    /// </summary>
    int OverlapAll<T>(ref T support, Quaternion rotation, Vector3 center, Vector3 extent, Collider[] results,
        int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        if (results.Length == 0)
            return 0;
        BeginQuery(layerMask, triggers);
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        queryCandidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(queryCandidates);
        world.DynamicTree.Query(ref sink, in box);
        var qa = rotation.ToJ();
        var pa = center.ToJ();
        int count = 0;
        // Stops once the buffer is full. Unlike the casts, results come in the tree's order, so
        // which colliders make it into a short buffer does not depend on distance.
        for (int i = 0; i < queryCandidates.Count && count < results.Length; i++)
        {
            if (queryCandidates[i] is not ColliderShape s || !Accepts(s.Owner))
                continue;
            // The body's pose is enough, since a collider shape carries its own offset and
            // rotation within the body. Fixed geometry has a body as well, a static one.
            var rb = s.RigidBody;
            var qb = rb.Orientation;
            var pb = rb.Position;
            if (NarrowPhase.Overlap(in support, in s, in qa, in qb, in pa, in pb))
                results[count++] = s.Owner;
        }
        queryCandidates.Clear();
        return count;
    }

    // ---- helpers ----

    /// <summary>Keeps the buffer sorted by distance; when it is full the farthest hit gives way.</summary>
    static void Insert(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        int at = count;
        if (count == results.Length)
        {
            // On a full buffer a hit no nearer than the last one is dropped, so among equal
            // distances the earlier found stays.
            if (hit.Distance >= results[count - 1].Distance)
                return;
            at = count - 1;
        }
        else
            count++;
        // Moves farther hits one slot back until the new one fits. In a full buffer with distances
        // 1, 4, 6, a hit at 3 starts at the last slot, overwrites 6 with 4 and lands in the
        // middle, leaving 1, 3, 4.
        while (at > 0 && results[at - 1].Distance > hit.Distance)
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = hit;
    }

    /// <summary>
    /// Hands the caller an array of its own, cut to the count, because the next query reuses the
    /// scratch buffer.
    /// </summary>
    static T[] Copy<T>(T[] source, int count)
    {
        if (count == 0)
            return [];
        var copy = new T[count];
        Array.Copy(source, copy, count);
        // Empties the used slots, so the scratch buffer does not hold on to colliders after they
        // are destroyed.
        Array.Clear(source, 0, count);
        return copy;
    }
}
