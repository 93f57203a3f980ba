/*
 * Static shortcuts that forward physics queries and settings to the PhysicsWorld of whichever host
 * is current. No world is cached here: members read World again when used, so a change of
 * EngineHost.Current takes effect at the next call. A null-conditional call followed by ?? turns a
 * missing world into a neutral answer: false, zero, an empty array or a default setting. Casts
 * take a direction and a maximum distance, while overlaps and CheckSphere test a volume that stays
 * in place. The NonAlloc forms work with the caller's array and return an int instead of a new
 * array.
 */
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The queries and settings of the current host's physics world. Without a host every query finds nothing.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Both masks alias the world's constants, so they are defined in one place. Being const, they
    /// are copied into calling code when it is compiled, default arguments included; callers in
    /// other assemblies must be rebuilt after a change.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>The current host's world; null without a host.</summary>
    public static PhysicsWorld? World => EngineHost.Current?.FindSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        // With no world to ask, reads give 9.81 downward along Y, so callers can compute with
        // gravity before a host exists.
        get => World?.Gravity ?? new Vector3(0, -9.81f, 0);
        // World is read once into a local, so the null test and the assignment act on the same
        // object. Without a world the value is dropped, and the getter keeps returning its
        // fallback.
        set { var w = World; if (w != null) w.Gravity = value; }
    }

    public static bool QueriesHitTriggers
    {
        // Reads as true when there is no world.
        get => World?.QueriesHitTriggers ?? true;
        set { var w = World; if (w != null) w.QueriesHitTriggers = value; }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // When World is null the call below is skipped along with its out argument, so hit must be
        // given a value first. The other casts with an out hit do the same.
        hit = default;
        return World?.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.Raycast(origin, direction, out _, maxDistance, layerMask, triggers) ?? false;

    /// <summary>
    /// The fallback is an empty array, not null, so callers can loop over the result without a
    /// check.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.RaycastAll(origin, direction, maxDistance, layerMask, triggers) ?? [];

    /// <summary>
    /// Without a world the result is 0 and the array is left untouched, so old entries may remain
    /// in it; go by the returned number, not by the array's contents.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers) ?? 0;

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World?.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers) ?? 0;

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers) ?? [];

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return World?.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers) ?? false;
    }

    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.CapsuleCastNonAlloc(point1, point2, radius, direction, results, maxDistance, layerMask, triggers) ?? 0;

    /// <summary>
    /// The overlap queries default to AllLayers, whereas the casts and CheckSphere default to
    /// DefaultRaycastLayers. Pass the mask explicitly when two kinds of query must agree.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapSphere(center, radius, layerMask, triggers) ?? [];

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers) ?? 0;

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapBox(center, halfExtents, orientation, layerMask, triggers) ?? [];

    /// <summary>
    /// Here results comes before orientation, and orientation has no default, so it must be given
    /// even for an unrotated box (Quaternion.Identity).
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, triggers) ?? 0;

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.CheckSphere(center, radius, layerMask, triggers) ?? false;

    /// <summary>Stops (or restores) contacts between two colliders; a missing or destroyed collider does nothing.</summary>
    public static void IgnoreCollision(Collider? a, Collider? b, bool ignore = true) => World?.IgnoreCollision(a, b, ignore);

    /// <summary>
    /// False is also the answer without a world, so it does not prove that the pair can touch.
    /// </summary>
    public static bool GetIgnoreCollision(Collider? a, Collider? b) => World?.GetIgnoreCollision(a, b) ?? false;

    /// <summary>Brings the simulation up to date with transforms moved since the last fixed step.</summary>
    public static void SyncTransforms() => World?.SyncTransforms();
}
