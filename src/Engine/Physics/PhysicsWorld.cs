using System.Numerics;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

/// <summary>
/// The simulated world of one host: colliders, bodies, character bodies and joints, stepped inside the engine's
/// fixed step, with the queries of <see cref="Physics"/> and the trigger and contact reports that follow each step.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    // a kinematic body that jumps farther than this in one step is placed, not swept, so it does not fling bodies
    const float KinematicTeleportDistance = 2f;

    static readonly Color SolidColor = new(0.3f, 1f, 0.4f);
    static readonly Color TriggerColor = new(1f, 0.6f, 0.1f);

    readonly JWorld world;
    EngineHost? host;
    LayerTable layers = new();

    readonly List<Collider> colliders = new(256);
    readonly List<Collider> triggers = new(32);
    readonly List<PhysicsBody> bodies = new(64);
    readonly List<Joint> joints = new(16);
    readonly Dictionary<ulong, ColliderShape> shapesById = new(256);
    readonly HashSet<long> ignoredPairs = new(16);
    readonly List<Collider> rebindBuffer = new(16);
    readonly List<Collider> moved = new(256);

    public PhysicsWorld()
    {
        world = new JWorld
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 2,
            BroadPhaseFilter = new PairFilter(this),
            // the regular solver meets contacts in the order of the broad phase's pair set, which is hashed with a
            // seed drawn afresh in every process: a dropped key's bounce then took one of two courses from run to run
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        // the solver removes a shape from its body with List.Remove, whose comparer is made on first use: made
        // here, not in the frame a character is first switched off (a death)
        _ = EqualityComparer<RigidBodyShape>.Default;
        // and the pair tables keyed by two ids make theirs on the first report after a load
        _ = EqualityComparer<long>.Default;
        // and the shape table's removal, on a level's first crouch (88 B)
        _ = EqualityComparer<ulong>.Default;
        rayPre = AcceptProxy;
        rayPost = AcceptRay;
        sweepPre = AcceptProxy;
        sweepPost = AcceptSweep;
        WarmSolver();
    }

    /// <summary>The length of the fixed step the world is stepped with.</summary>
    public float StepLength { get; private set; } = 0.02f;

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies in the solver, kept characters' included (for tests).</summary>
    internal int SolverBodyCount => world.RigidBodies.Count;

    /// <summary>Colliders that take part in the simulation now.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    internal LayerTable Layers => layers;

    void IEngineSystem.Attach(EngineHost host)
    {
        this.host = host;
        layers = host.Layers;
        StepLength = host.Time.FixedDeltaTime;
    }

    // ---- colliders ----

    internal void Register(Collider c)
    {
        if (c.world != null)
            return;
        c.world = this;
        colliders.Add(c);
        // a trigger's query may meet every collider; sized here, at load, never in the step that first sees many
        candidates.EnsureCapacity(colliders.Count);
        var t = c.Transform;
        c.nextOnTransform = t.firstCollider;
        t.firstCollider = c;
        if (!Unpark(c))
            AttachShape(c);
    }

    /// <summary>
    /// Switching a character off keeps its capsule and body out of the world instead of dropping them: a player
    /// who dies and respawns then costs no new solver objects (and no allocation) in either frame.
    /// </summary>
    void Park(Collider c)
    {
        var shape = c.shape!;
        var rb = c.rigidBody!;
        Untrack(c, shape);
        rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        rb.Velocity = JVector.Zero;
        rb.SetActivationState(false);
        c.parkedBody = rb;
        c.parkedIn = this;
        Loosen(c);
    }

    bool Unpark(Collider c)
    {
        var rb = c.parkedBody;
        if (rb == null || c.parkedIn != this || c is not CharacterBody character)
            return false;
        c.parkedBody = null;
        c.parkedIn = null;
        var t = c.Transform;
        // the capsule it was switched off with, or another it had: both are kept by their size
        character.Dimensions(out var r, out var h);
        var shape = character.KeptShape(r, h);
        if (shape == null || !rb.IsValid)
        {
            // grown or shrunk while off: the kept capsule no longer fits
            if (rb.IsValid)
                world.Remove(rb);
            return false;
        }
        c.GetWorldPose(out var pos, out _);
        rb.Position = pos.ToJ();
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.SetActivationState(true);
        shapesById[shape.ShapeId] = shape;
        if (c.IsTrigger)
            triggers.Add(c);
        c.shape = shape;
        c.rigidBody = rb;
        c.body = null;
        c.ownsRigidBody = true;
        TrackLayer(c);
        c.shapeScale = t.LossyScale;
        c.syncedVersion = t.Version;
        GrowStepLists();
        return true;
    }

    /// <summary>Drops a destroyed body's kept solver body from the world.</summary>
    internal void ReleaseParked(PhysicsBody b)
    {
        var rb = b.parkedBody;
        b.parkedBody = null;
        b.parkedIn = null;
        if (rb != null && !world.IsDisposed && rb.IsValid)
            world.Remove(rb);
    }

    /// <summary>Drops a destroyed character's kept body from the world.</summary>
    internal void ReleaseParked(Collider c)
    {
        var rb = c.parkedBody;
        c.parkedBody = null;
        c.parkedIn = null;
        if (rb != null && !world.IsDisposed && rb.IsValid)
            world.Remove(rb);
    }

    /// <summary>Notes a collider whose transform changed, for the next step to follow.</summary>
    internal void QueueMoved(Collider c)
    {
        if (c.moveQueued)
            return;
        c.moveQueued = true;
        moved.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this)
            return;
        ReleasePairs(c);
        if (c is CharacterBody && c.ownsRigidBody && c.shape != null)
            Park(c);
        else
            DetachShape(c);
        colliders.RemoveSame(c);
        var t = c.Transform;
        if (t.firstCollider == c)
            t.firstCollider = c.nextOnTransform;
        else
            for (var p = t.firstCollider; p != null; p = p.nextOnTransform)
                if (p.nextOnTransform == c)
                {
                    p.nextOnTransform = c.nextOnTransform;
                    break;
                }
        c.nextOnTransform = null;
        c.world = null;
    }

    internal void RefreshShape(Collider c)
    {
        if (c.world != this)
            return;
        if (c is CharacterBody character && SwapCharacterShape(character))
            return;
        DetachShape(c);
        AttachShape(c);
    }

    /// <summary>
    /// Crouching and standing change the character's capsule: its body stays, is placed where the capsule now
    /// stands and takes the capsule of the new size, kept from the last time, so a crouch in play makes no new body
    /// or shape.
    /// </summary>
    bool SwapCharacterShape(CharacterBody c)
    {
        if (c.shape == null || c.rigidBody is not { IsValid: true } rb || !c.ownsRigidBody)
            return false;
        c.Dimensions(out var r, out var h);
        var next = c.ShapeOfSize(r, h);
        c.GetWorldPose(out var pos, out _);
        rb.Position = pos.ToJ();
        if (next != c.shape)
        {
            shapesById.Remove(c.shape.ShapeId);
            rb.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            rb.AddShape(next, MassInertiaUpdateMode.Preserve);
            c.shape = next;
            shapesById[next.ShapeId] = next;
        }
        c.shapeScale = c.Transform.LossyScale;
        c.syncedVersion = c.Transform.Version;
        return true;
    }

    void AttachShape(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.GetWorldPose(out var pos, out var rot);
        var primitive = c.CreatePrimitive(scale);
        RigidBody rb;
        Vector3 offset = Vector3.Zero;
        Quaternion localRot = Quaternion.Identity;
        var owner = c is CharacterBody ? null : FindBody(c);
        if (owner != null)
        {
            rb = owner.rigidBody!;
            var bt = owner.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            offset = Vector3.Transform(pos - bt.Position, inv);
            localRot = Quaternion.Normalize(inv * rot);
            c.ownsRigidBody = false;
        }
        else
        {
            rb = world.CreateRigidBody();
            // room for its first touches, a character's included: it keeps its body across crouches and respawns,
            // and a crate falling on it or pushed into it would otherwise grow the body's contact set in play
            PrepareBody(rb);
            if (c is CharacterBody)
            {
                // the character capsule stays upright and is moved by its own sweeps, never by the solver
                rb.MotionType = MotionType.Kinematic;
                rb.AffectedByGravity = false;
                rb.Position = pos.ToJ();
            }
            else
            {
                rb.MotionType = MotionType.Static;
                rb.Position = pos.ToJ();
                rb.Orientation = rot.ToJ();
                // fixed geometry sleeps from the first step: the solver would put every such body to sleep at
                // once a second into play, growing its lists in that frame
                rb.SetActivationState(false);
            }
            rb.Tag = c;
            c.ownsRigidBody = true;
        }
        c.body = owner;
        c.shapeScale = scale;
        c.shapeOffset = offset;
        c.shapeRotation = localRot;
        var shape = new ColliderShape(c, primitive, offset.ToJ(), JMatrix.CreateFromQuaternion(localRot.ToJ()));
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (owner != null && rb.MotionType == MotionType.Dynamic)
            rb.SetMassInertia(owner.Mass);
        c.shape = shape;
        c.rigidBody = rb;
        c.syncedVersion = t.Version;
        if (c is CharacterBody character)
        {
            character.Dimensions(out var r, out var h);
            character.KeepShape(r, h, shape);
            PrepareCharacterShapes(character);
        }
        shapesById[shape.ShapeId] = shape;
        if (c.IsTrigger)
            triggers.Add(c);
        TrackLayer(c);
        GrowStepLists();
    }

    void DetachShape(Collider c)
    {
        var shape = c.shape;
        if (shape == null)
            return;
        Untrack(c, shape);
        // the kept capsules belong to the body removed here
        (c as CharacterBody)?.ForgetKeptShapes();
        var rb = c.rigidBody!;
        if (c.ownsRigidBody)
        {
            world.Remove(rb);
        }
        else if (rb.IsValid)
        {
            rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            var owner = c.body;
            if (owner != null && owner.rigidBody == rb && rb.MotionType == MotionType.Dynamic)
                rb.SetMassInertia(owner.Mass);
        }
        Loosen(c);
    }

    // the world's lists stop naming a collider whose shape leaves its body
    void Untrack(Collider c, ColliderShape shape)
    {
        shapesById.Remove(shape.ShapeId);
        triggers.RemoveSame(c);
        UntrackLayer(c);
    }

    static void Loosen(Collider c)
    {
        c.shape = null;
        c.rigidBody = null;
        c.body = null;
        c.ownsRigidBody = false;
    }

    /// <summary>The nearest simulated body at or above the collider, skipping inactive objects.</summary>
    PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody pb && pb.rigidBody != null && pb.world == this)
                    return pb;
        }
        return null;
    }

    // ---- bodies ----

    internal void Register(PhysicsBody b)
    {
        if (b.world != null)
            return;
        b.world = this;
        var t = b.Transform;
        var rb = b.parkedIn == this && b.parkedBody is { IsValid: true } kept ? kept : world.CreateRigidBody();
        PrepareBody(rb);
        GrowStepLists();
        b.parkedBody = null;
        b.parkedIn = null;
        rb.Position = t.Position.ToJ();
        rb.Orientation = t.Rotation.ToJ();
        b.Configure(rb);
        // a kept body was put to sleep when switched off; switched on it is awake, as a new one would be
        rb.SetActivationState(true);
        b.syncedVersion = t.Version;
        b.depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
            b.depth++;
        // parents write their pose back before their children, so children are not dragged off their own pose
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > b.depth)
            at--;
        bodies.Insert(at, b);

        rebindBuffer.Clear();
        b.SceneObject.GetComponentsInChildren(rebindBuffer);
        for (int i = 0; i < rebindBuffer.Count; i++)
        {
            var c = rebindBuffer[i];
            if (c.world == this && c is not CharacterBody && FindBody(c) != c.body)
                RefreshShape(c);
        }
        rebindBuffer.Clear();
    }

    internal void Unregister(PhysicsBody b)
    {
        if (b.world != this)
            return;
        var rb = b.rigidBody!;
        b.rigidBody = null;
        bodies.RemoveSame(b);
        rebindBuffer.Clear();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].body == b)
                rebindBuffer.Add(colliders[i]);
        for (int i = 0; i < rebindBuffer.Count; i++)
            DetachShape(rebindBuffer[i]);
        // the body stays in the solver, empty and asleep, for the next switch-on; destroying releases it
        rb.Velocity = JVector.Zero;
        rb.AngularVelocity = JVector.Zero;
        rb.SetActivationState(false);
        b.parkedBody = rb;
        b.parkedIn = this;
        b.world = null;
        // the colliders stay in the world, on the next body up or as fixed geometry
        for (int i = 0; i < rebindBuffer.Count; i++)
            AttachShape(rebindBuffer[i]);
        rebindBuffer.Clear();
    }

    // ---- joints ----

    internal void Register(Joint j)
    {
        if (!joints.ContainsSame(j))
            joints.Add(j);
    }

    internal void Unregister(Joint j) => joints.RemoveSame(j);

    internal JWorld Solver => world;

    // ---- collision ignoring ----

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Stops (or restores) contacts between two colliders; a missing collider does nothing.</summary>
    public void IgnoreCollision(Collider? a, Collider? b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b))
            return;
        long key = PairKey(a.id, b.id);
        if (!ignore)
        {
            ignoredPairs.Remove(key);
            return;
        }
        if (!ignoredPairs.Add(key))
            return;
        if (a.shape != null && b.shape != null)
        {
            // drop a contact already in place so the two separate at once
            if (world.GetArbiter(a.shape.ShapeId, b.shape.ShapeId, out var arbiter))
                world.Remove(arbiter);
            if (world.GetArbiter(b.shape.ShapeId, a.shape.ShapeId, out arbiter))
                world.Remove(arbiter);
        }
    }

    public bool GetIgnoreCollision(Collider? a, Collider? b) =>
        a is not null && b is not null && ignoredPairs.Contains(PairKey(a.id, b.id));

    /// <summary>Whether the layer matrix and the ignore list let two colliders touch.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if (!layers.Collide(a.SceneObject.Layer, b.SceneObject.Layer))
            return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a.id, b.id)))
            return false;
        var ba = a.body;
        var bb = b.body;
        return ba == null || bb == null || !ba.noCollide.Contains(bb);
    }

    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
                return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            return owner.CanCollide(ca, cb);
        }
    }

    // ---- stepping ----

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One simulation step: follow transforms, solve, write poses back, then report what happened.</summary>
    public void Step(float dt)
    {
        if (dt <= 0)
            return;
        if (dt != StepLength)
        {
            StepLength = dt;
            for (int i = 0; i < bodies.Count; i++)
                bodies[i].RefreshDamping();
        }
        SyncTransforms(dt);
        WarmCharacterQueries();
        WarmContacts();
        for (int i = 0; i < joints.Count; i++)
            joints[i].BeforeStep(this, dt);
        world.Step(dt, false);
        WriteBack();
        for (int i = joints.Count - 1; i >= 0; i--)
            if (i < joints.Count)
                joints[i].AfterStep(this, dt);
        DetectTriggers();
        DetectContacts();
        Flush();
    }

    /// <summary>Brings the simulation up to date with transforms moved since the last step.</summary>
    public void SyncTransforms() => SyncTransforms(StepLength);

    void SyncTransforms(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = b.rigidBody!;
            var t = b.Transform;
            if (b.IsKinematic)
                DriveKinematic(b, rb, t, dt);
            else if (t.Version != b.syncedVersion)
            {
                // moved by a script: place it there, keeping its velocity
                rb.Position = t.Position.ToJ();
                rb.Orientation = t.Rotation.ToJ();
                b.syncedVersion = t.Version;
            }
        }
        // only the colliders whose transforms changed since the last step, not the whole level
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.moveQueued = false;
            if (c.world != this)
                continue;
            int v = c.Transform.Version;
            if (v != c.syncedVersion)
            {
                c.syncedVersion = v;
                SyncCollider(c);
            }
        }
        moved.Clear();
    }

    static void DriveKinematic(PhysicsBody b, RigidBody rb, Transform t, float dt)
    {
        var target = t.Position;
        var targetRot = t.Rotation;
        b.syncedVersion = t.Version;
        var delta = target - rb.Position.ToV();
        if (delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            rb.Position = target.ToJ();
            rb.Orientation = targetRot.ToJ();
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            return;
        }
        // drive it with the velocity that lands it on its transform at the end of the step, so bodies it
        // pushes feel its speed
        rb.Velocity = (delta / dt).ToJ();
        var q = targetRot * Quaternion.Inverse(rb.Orientation.ToQ());
        if (q.W < 0)
            q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float s = axis.Length();
        if (s < 1e-6f)
        {
            rb.AngularVelocity = JVector.Zero;
            return;
        }
        float angle = 2f * MathF.Atan2(s, q.W);
        rb.AngularVelocity = (axis / s * (angle / dt)).ToJ();
    }

    void SyncCollider(Collider c)
    {
        if (c.shape == null)
            return;
        var t = c.Transform;
        if (!JitterMath.Near(t.LossyScale, c.shapeScale))
        {
            RefreshShape(c);
            return;
        }
        if (c is CharacterBody)
        {
            c.GetWorldPose(out var cp, out _);
            c.rigidBody!.Position = cp.ToJ();
            return;
        }
        var owner = FindBody(c);
        if (owner != c.body)
        {
            RefreshShape(c);
            return;
        }
        c.GetWorldPose(out var pos, out var rot);
        if (c.ownsRigidBody)
        {
            var rb = c.rigidBody!;
            if (!JitterMath.Near(rb.Position.ToV(), pos) || !JitterMath.Near(rb.Orientation.ToQ(), rot))
            {
                rb.Position = pos.ToJ();
                rb.Orientation = rot.ToJ();
            }
            return;
        }
        var bt = owner!.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var offset = Vector3.Transform(pos - bt.Position, inv);
        var localRot = Quaternion.Normalize(inv * rot);
        if (JitterMath.Near(offset, c.shapeOffset, 1e-4f) && JitterMath.Near(localRot, c.shapeRotation))
            return;
        // a child collider moved within its body (animation): re-place it in the body's frame
        c.shapeOffset = offset;
        c.shapeRotation = localRot;
        c.shape.Translation = offset.ToJ();
        c.shape.Transformation = JMatrix.CreateFromQuaternion(localRot.ToJ());
    }

    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic)
                continue;
            var rb = b.rigidBody!;
            if (!rb.IsActive)
                continue;
            b.Transform.SetPositionAndRotation(rb.Position.ToV(), rb.Orientation.ToQ());
        }
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsKinematic)
                bodies[i].syncedVersion = bodies[i].Transform.Version;
    }

    // ---- debug view ----

    void IEngineSystem.AfterLateFrame()
    {
        var draw = host?.FindSystem<DebugDraw>();
        if (draw == null || !draw.ShowPhysics)
            return;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shape != null)
                c.DrawWire(draw, c.IsTrigger ? TriggerColor : SolidColor);
        }
    }

    void IEngineSystem.Shutdown()
    {
        world.Dispose();
    }
}
