using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/>, stops under ceilings and rests on the
/// slope it stands on. Gravity is the caller's. It blocks and is found by queries like any collider, and enters
/// trigger volumes like any body; triggers never block it.
/// </summary>
public sealed class CharacterBody : Collider
{
    float height = 2f;
    float radius = 0.5f;

    /// <summary>Full height, rounded ends included; the transform's vertical scale applies.</summary>
    [Range(0, 10, AboveMin = true)]
    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    [Range(0, 5, AboveMin = true)]
    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    /// <summary>Steepest ground, in degrees, the character stands and walks on; steeper ground is a wall.</summary>
    [Range(0, 90)] public float SlopeLimit = 45f;

    /// <summary>Tallest ledge, in metres, the character walks up without jumping.</summary>
    [Range(0, 2)] public float StepOffset = 0.3f;

    /// <summary>The gap the capsule keeps from surfaces, so it never starts a move inside one.</summary>
    [Range(0, 0.5)] public float SkinWidth = 0.02f;

    // ---- runtime state ----

    readonly List<CharacterHit> hits = new(8);
    Vector3 travelDirection;
    float travelled;
    float footHeight;

    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>True when the last move ended standing on walkable ground.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The distance really covered by the last move, per second of the frame or step it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    // ---- shape ----

    internal void Dimensions(out float r, out float h) => Dimensions(height, out r, out h);

    /// <summary>The capsule's radius and full height in the world for a given <see cref="Height"/>.</summary>
    internal void Dimensions(float ofHeight, out float r, out float h)
    {
        var s = Vector3.Abs(Transform.LossyScale);
        r = MathF.Max(1e-3f, MathF.Abs(radius) * MathF.Max(s.X, s.Z));
        h = MathF.Max(MathF.Abs(ofHeight) * s.Y, 2 * r);
    }

    // the capsules of the last few sizes (standing, crouched): a crouch swaps them instead of building a new one
    const int KEPT_SHAPES = 4;
    readonly ColliderShape?[] keptShapes = new ColliderShape?[KEPT_SHAPES];
    readonly Vector2[] keptSizes = new Vector2[KEPT_SHAPES];
    int nextKept;

    // other heights (a crouch's) whose capsules are built with the body's, so the first change to one builds nothing
    readonly float[] preparedHeights = new float[KEPT_SHAPES - 1];
    int preparedCount;

    /// <summary>
    /// Builds the capsule of another <see cref="Height"/> (a crouch's) now, or with the body when it enters the
    /// world, so the first time the character takes that height in play no capsule is made.
    /// </summary>
    public void PrepareHeight(float otherHeight)
    {
        for (int i = 0; i < preparedCount; i++)
            if (preparedHeights[i] == otherHeight)
                return;
        if (preparedCount == preparedHeights.Length)
            return;
        preparedHeights[preparedCount++] = otherHeight;
        world?.PrepareCharacterShapes(this);
    }

    internal int PreparedHeightCount => preparedCount;
    internal float PreparedHeight(int i) => preparedHeights[i];

    internal ColliderShape? KeptShape(float r, float h)
    {
        for (int i = 0; i < KEPT_SHAPES; i++)
            if (keptShapes[i] != null && keptSizes[i] == new Vector2(r, h))
                return keptShapes[i];
        return null;
    }

    /// <summary>The kept capsule of a size, or a new one kept from now on.</summary>
    internal ColliderShape ShapeOfSize(float r, float h)
    {
        var shape = KeptShape(r, h);
        if (shape == null)
        {
            shape = new ColliderShape(this, Capsule(r, h), JVector.Zero, JMatrix.Identity);
            KeepShape(r, h, shape);
        }
        return shape;
    }

    internal void KeepShape(float r, float h, ColliderShape shape)
    {
        keptShapes[nextKept] = shape;
        keptSizes[nextKept] = new Vector2(r, h);
        nextKept = (nextKept + 1) % KEPT_SHAPES;
    }

    internal void ForgetKeptShapes()
    {
        Array.Clear(keptShapes);
        nextKept = 0;
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Dimensions(out var r, out var h);
        return Capsule(r, h);
    }

    // the solver's capsule is measured by its straight part, between the rounded ends
    static CapsuleShape Capsule(float r, float h) => new(r, h - 2 * r);

    internal override void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(Center);
        rotation = Quaternion.Identity;
    }

    internal override void DrawWire(DebugDraw draw, Color color)
    {
        GetWorldPose(out var p, out _);
        Dimensions(out var r, out var h);
        CapsuleCollider.DrawCapsule(draw, p, Quaternion.Identity, r, h, color);
    }

    // ---- moving ----

    /// <summary>
    /// Moves by <paramref name="motion"/> metres as far as the world allows, sliding along what it meets.
    /// Returns (and remembers in <see cref="CollisionFlags"/>) the sides that touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var w = world;
        float dt = Host.Time.DeltaTime;
        if (w == null || shape == null)
        {
            t.Position += motion;
            Velocity = dt > 0 ? motion / dt : Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }

        Dimensions(out var r, out var h);
        float half = h * 0.5f - r;
        GetWorldPose(out var start, out _);
        var pos = start;
        var flags = CollisionFlags.None;
        hits.Clear();
        travelled = 0;
        travelDirection = MathUtil.SafeNormalize(motion);
        w.Depenetrate(this, ref pos, r, half);
        footHeight = pos.Y - h * 0.5f;

        float vertical = motion.Y;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        bool sideways = horizontal.LengthSquared() > 1e-12f;
        // steps are only climbed from the ground; in the air a ledge is a wall
        float lift = sideways && IsGrounded ? MathF.Max(0, StepOffset) : 0f;

        // up: the asked rise plus the step lift, stopped by ceilings
        float rise = MathF.Max(0, vertical);
        float risen = 0;
        if (rise + lift > 0)
        {
            risen = Sweep(w, ref pos, Vector3.UnitY, rise + lift, r, half, out _, out bool blocked);
            if (blocked && rise > 0 && risen < rise + lift - 1e-4f)
                flags |= CollisionFlags.Above;
        }
        float liftUsed = MathF.Max(0, risen - rise);

        // sideways: collide and slide, never turning back against the asked direction
        if (sideways)
        {
            var wanted = Vector3.Normalize(horizontal);
            var remaining = horizontal;
            for (int i = 0; i < 5 && remaining.LengthSquared() > 1e-12f; i++)
            {
                float dist = remaining.Length();
                var dir = remaining / dist;
                float moved = Sweep(w, ref pos, dir, dist, r, half, out var hit, out bool blocked);
                if (!blocked)
                    break;
                var n = hit.Normal;
                bool walkable = IsWalkable(n) && hit.Point.Y - footHeight <= MathF.Max(0, StepOffset) + 1e-3f;
                if (!walkable)
                {
                    flags |= n.Y < -0.1f ? CollisionFlags.Above : CollisionFlags.Sides;
                    // too steep to climb: it stops the character like a wall
                    if (n.Y > 0)
                    {
                        n.Y = 0;
                        if (n.LengthSquared() < 1e-8f)
                            break;
                        n = Vector3.Normalize(n);
                    }
                }
                remaining = dir * (dist - moved);
                remaining -= n * Vector3.Dot(remaining, n);
                if (Vector3.Dot(new Vector3(remaining.X, 0, remaining.Z), wanted) <= 1e-6f && remaining.Y <= 1e-6f)
                    break;
            }
        }

        // down: the asked fall plus the undone lift; walkable ground holds, steep ground slides
        float fall = MathF.Max(0, -vertical) + liftUsed;
        if (fall > 0)
        {
            var remaining = -Vector3.UnitY * fall;
            for (int i = 0; i < 4 && remaining.LengthSquared() > 1e-12f; i++)
            {
                float dist = remaining.Length();
                var dir = remaining / dist;
                float moved = Sweep(w, ref pos, dir, dist, r, half, out var hit, out bool blocked);
                if (!blocked)
                    break;
                if (IsWalkable(hit.Normal) || OnWalkableEdge(hit, pos))
                {
                    flags |= CollisionFlags.Below;
                    break;
                }
                flags |= CollisionFlags.Sides;
                remaining = dir * (dist - moved);
                remaining -= hit.Normal * Vector3.Dot(remaining, hit.Normal);
                if (remaining.Y >= 0)
                    break;
            }
        }

        var delta = pos - start;
        t.Position += delta;
        rigidBody!.Position = pos.ToJ();
        syncedVersion = t.Version;
        Velocity = dt > 0 ? delta / dt : Vector3.Zero;
        CollisionFlags = flags;
        NotifyHits();
        return flags;
    }

    bool IsWalkable(Vector3 normal) => normal.Y >= MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;

    /// <summary>
    /// Landing on the rim of a ledge gives a steep contact normal though the ledge's top is flat: look at the
    /// surface just past the rim before calling it a wall.
    /// </summary>
    bool OnWalkableEdge(in PhysicsWorld.CharacterContact hit, Vector3 center)
    {
        var away = new Vector3(hit.Point.X - center.X, 0, hit.Point.Z - center.Z);
        float len = away.Length();
        var shape = hit.Collider.shape;
        // a rim higher than a step is a ledge to climb, not ground to stand on
        if (len < 1e-4f || shape == null || hit.Point.Y - footHeight > MathF.Max(0, StepOffset) + 1e-3f)
            return false;
        var origin = (hit.Point + away / len * 0.02f + Vector3.UnitY * 0.05f).ToJ();
        var down = (-Vector3.UnitY).ToJ();
        return shape.RayCast(in origin, in down, out var normal, out float lambda) && lambda > 0f && lambda < 0.1f && IsWalkable(normal.ToV());
    }

    /// <summary>Moves the capsule up to <paramref name="dist"/> along <paramref name="dir"/>, stopping the skin width short of a surface.</summary>
    float Sweep(PhysicsWorld w, ref Vector3 pos, Vector3 dir, float dist, float r, float half, out PhysicsWorld.CharacterContact hit, out bool blocked)
    {
        float skin = MathF.Max(1e-4f, SkinWidth);
        blocked = w.SweepCharacter(this, pos, r, half, dir, dist + skin, out hit);
        if (!blocked)
        {
            pos += dir * dist;
            travelled += dist;
            return dist;
        }
        // keep the skin as a gap along the surface normal, so glancing hits do not end closer than head-on ones
        float facing = MathF.Max(0.3f, -Vector3.Dot(dir, hit.Normal));
        float moved = Math.Clamp(hit.Distance - skin / facing, 0, dist);
        pos += dir * moved;
        travelled += moved;
        Record(hit);
        return moved;
    }

    void Record(in PhysicsWorld.CharacterContact contact)
    {
        for (int i = 0; i < hits.Count; i++)
            if (ReferenceEquals(hits[i].Collider, contact.Collider))
                return;
        hits.Add(new CharacterHit(this, contact.Collider, contact.Point, contact.Normal, travelDirection, travelled));
    }

    void NotifyHits()
    {
        if (hits.Count == 0)
            return;
        var comps = SceneObject.components;
        for (int h = 0; h < hits.Count; h++)
        {
            var hit = hits[h];
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ICharacterHitReceiver r && comps[i] is not Behaviour { IsActiveAndEnabled: false })
                    r.OnCharacterHit(hit);
        }
        hits.Clear();
    }
}
