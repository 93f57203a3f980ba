/*
 * Turns the overlaps and solver contacts of colliders into enter, stay and exit messages for the
 * components on their objects. DetectTriggers and DetectContacts compare the pairs they find with
 * those remembered from earlier passes, using a shared stamp to spot pairs that have ended.
 * Neither calls a receiver: reports collect in one queue, and Flush alone delivers them, in the
 * order queued. ReleasePairs ends the pairs of a single collider and flushes at once, while broken
 * joints join the same queue and are destroyed after delivery.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A lasting contact has no kind of its own: it only renews its stamp, so collision receivers
    /// hear the start and the end.
    /// </summary>
    enum EventKind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
        JointBreak,
    }

    /// <summary>
    /// A and B keep the order of the first report for as long as the pair lives, so Normal keeps
    /// its meaning: from A to B. Trigger pairs leave Point and Normal at zero.
    /// </summary>
    struct PairState
    {
        public Collider A;
        public Collider B;
        public int Stamp;
        public Vector3 Point;
        public Vector3 Normal;
    }

    struct PendingEvent
    {
        public EventKind Kind;
        /// <summary>
        /// Lets Flush check that the pair still exists before an enter or stay goes out. Joint
        /// breaks leave it at zero and never look it up.
        /// </summary>
        public long Key;
        public Collider A;
        public Collider B;
        public SceneObject? BodyObjectA;
        public SceneObject? BodyObjectB;
        public Vector3 Point;
        public Vector3 Normal;
        /// <summary>
        /// Linear velocity of A minus that of B, taken when the contact is first seen.
        /// </summary>
        public Vector3 RelativeVelocity;
        public Joint? Joint;
        public float Force;
    }

    readonly Dictionary<long, PairState> triggerPairs = new(64);
    readonly Dictionary<long, PairState> contactPairs = new(128);
    readonly List<PendingEvent> pending = new(64);
    /// <summary>
    /// Scratch list, emptied after each use. Detection and release can share it because no receiver
    /// runs while it is filled.
    /// </summary>
    readonly List<long> staleKeys = new(32);
    readonly List<IDynamicTreeProxy> candidates = new(64);
    /// <summary>
    /// Raised at the start of each detection pass, trigger or contact. Only equality with the
    /// current value matters, so both kinds of pass can share one counter.
    /// </summary>
    int stamp;
    bool flushing;

    // ---- triggers ----

    void DetectTriggers()
    {
        stamp++;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var ts = trigger.shape!;
            var box = ts.WorldBoundingBox;
            // fixed geometry never meets fixed geometry, so a fixed trigger looks only at colliders with bodies
            var lists = trigger.HasBody ? collidersOnLayer : movingOnLayer;
            uint meets = layers.Mask(trigger.SceneObject.Layer);
            if (CountOnLayers(lists, meets) <= FewColliders)
            {
                // few enough (the enemy's sensor and the noise reaches meet only the player; the level's fixed
                // triggers only what moves) to read them straight from their layers instead of searching the tree.
                // The solver's box of a moving body may trail its pose, so the box test keeps a margin and the
                // exact overlap decides
                var near = new JBoundingBox(box.Min - TriggerMargin, box.Max + TriggerMargin);
                // Visits each set bit once, lowest first. With meets = 0b1010 it reads layer 1,
                // clears that bit to leave 0b1000, reads layer 3, then stops at 0. An empty mask
                // visits nothing.
                for (uint rest = meets; rest != 0; rest &= rest - 1)
                {
                    var onLayer = lists[BitOperations.TrailingZeroCount(rest)];
                    for (int k = 0; k < onLayer.Count; k++)
                    {
                        var os = onLayer[k].shape!;
                        var otherBox = os.WorldBoundingBox;
                        if (!JBoundingBox.Disjoint(in near, in otherBox))
                            ReportIfOverlapping(trigger, ts, os);
                    }
                }
                continue;
            }
            // The tree search knows nothing of layers and can return proxies that are not collider
            // shapes. The type test drops those, and ReportIfOverlapping applies the layer rules.
            candidates.Clear();
            var sink = new CollectionSink<IDynamicTreeProxy>(candidates);
            world.DynamicTree.Query(ref sink, in box);
            for (int k = 0; k < candidates.Count; k++)
                if (candidates[k] is ColliderShape os)
                    ReportIfOverlapping(trigger, ts, os);
        }
        candidates.Clear();
        staleKeys.Clear();
        // Any pair not stamped in this pass no longer overlaps. If this pass is 9, a pair last
        // stamped 7 gets its exit. Keys are gathered first so the dictionary is not changed while
        // it is being walked.
        foreach (var (key, state) in triggerPairs)
            if (state.Stamp != stamp)
                staleKeys.Add(key);
        for (int i = 0; i < staleKeys.Count; i++)
        {
            var state = triggerPairs[staleKeys[i]];
            triggerPairs.Remove(staleKeys[i]);
            Enqueue(EventKind.TriggerExit, staleKeys[i], state.A, state.B, default, default, default);
        }
        staleKeys.Clear();
    }

    /// <summary>
    /// Cheap rejections come first and the exact shape test last. Reaching the end renews the
    /// pair's stamp, which is what keeps it from being reported as ended.
    /// </summary>
    void ReportIfOverlapping(Collider trigger, ColliderShape ts, ColliderShape os)
    {
        if (ReferenceEquals(os, ts))
            return;
        var other = os.Owner;
        // fixed geometry meeting fixed geometry never changes, so it is never reported
        if (!trigger.HasBody && !other.HasBody)
            return;
        // Colliders sharing one rigid body never trigger each other.
        if (ReferenceEquals(ts.RigidBody, os.RigidBody) || !CanCollide(trigger, other))
            return;
        if (!ShapesOverlap(ts, os))
            return;
        long key = PairKey(trigger.id, other.id);
        // The reference points into the dictionary's own storage, so nothing may add or remove
        // entries while it is in use. Enqueue touches only the pending list and is fine here.
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out bool exists);
        if (exists && state.Stamp == stamp)
            return; // two triggers find each other twice
        if (!exists)
        {
            state.A = trigger;
            state.B = other;
        }
        state.Stamp = stamp;
        Enqueue(exists ? EventKind.TriggerStay : EventKind.TriggerEnter, key, state.A, state.B, default, default, default);
    }

    /// <summary>
    /// Tests the real shapes at their bodies' current poses, not their bounding boxes.
    /// </summary>
    static bool ShapesOverlap(ColliderShape a, ColliderShape b)
    {
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        var pa = ra.Position;
        var pb = rb.Position;
        var qa = ra.Orientation;
        var qb = rb.Orientation;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    // ---- solid contacts ----

    void DetectContacts()
    {
        stamp++;
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // No contact point is in use, so the shapes are near but not touching. Skipping leaves
            // the stamp old, and a pair that was touching gets its exit below.
            if (cd.UsageMask == 0)
                continue;
            if (!shapesById.TryGetValue(cd.Key.Key1, out var sa) || !shapesById.TryGetValue(cd.Key.Key2, out var sb))
                continue;
            var a = sa.Owner;
            var b = sb.Owner;
            long key = PairKey(a.id, b.id);
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out bool exists);
            // Pairs are keyed by collider, so further solver entries for the same two colliders
            // add nothing after the first.
            if (exists && state.Stamp == stamp)
                continue;
            state.Stamp = stamp;
            // A contact that goes on keeps the point and normal of its first touch; the exit later
            // carries that same normal.
            if (exists)
                continue;
            state.A = a;
            state.B = b;
            ref var c0 = ref cd.Contact0;
            var body1 = sa.RigidBody;
            // The solver stores the contact as an offset from the first body's position. A body at
            // (0, 2, 0) with offset (0, -0.5, 0) gives the world point (0, 1.5, 0).
            var point = (body1.Position + c0.RelativePosition1).ToV();
            // the solver's normal runs from the first shape to the second
            var normal = c0.Normal.ToV();
            var rel = (sa.RigidBody.Velocity - sb.RigidBody.Velocity).ToV();
            state.Point = point;
            state.Normal = normal;
            Enqueue(EventKind.CollisionEnter, key, a, b, point, normal, rel);
        }
        staleKeys.Clear();
        foreach (var (key, state) in contactPairs)
            if (state.Stamp != stamp)
                staleKeys.Add(key);
        for (int i = 0; i < staleKeys.Count; i++)
        {
            var state = contactPairs[staleKeys[i]];
            contactPairs.Remove(staleKeys[i]);
            Enqueue(EventKind.CollisionExit, staleKeys[i], state.A, state.B, default, state.Normal, default);
        }
        staleKeys.Clear();
    }

    /// <summary>A collider leaving the simulation owes an exit to everything it was touching.</summary>
    void ReleasePairs(Collider c)
    {
        ReleaseFrom(triggerPairs, c, EventKind.TriggerExit);
        ReleaseFrom(contactPairs, c, EventKind.CollisionExit);
        // When a receiver caused the release, this call returns at once and the Flush already
        // running delivers the new exits.
        Flush();
    }

    /// <summary>
    /// Removes the pairs before any exit is delivered, so enters and stays still queued for them
    /// are dropped by Flush.
    /// </summary>
    void ReleaseFrom(Dictionary<long, PairState> pairs, Collider c, EventKind exit)
    {
        if (pairs.Count == 0)
            return;
        staleKeys.Clear();
        foreach (var (key, state) in pairs)
            if (ReferenceEquals(state.A, c) || ReferenceEquals(state.B, c))
                staleKeys.Add(key);
        for (int i = 0; i < staleKeys.Count; i++)
        {
            var state = pairs[staleKeys[i]];
            pairs.Remove(staleKeys[i]);
            Enqueue(exit, staleKeys[i], state.A, state.B, default, state.Normal, default);
        }
        staleKeys.Clear();
    }

    /// <summary>
    /// Only queues the break; the joint stays in place until Flush reaches it.
    /// </summary>
    internal void EnqueueJointBreak(Joint joint, float force)
    {
        pending.Add(new PendingEvent { Kind = EventKind.JointBreak, Joint = joint, Force = force });
    }

    void Enqueue(EventKind kind, long key, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        pending.Add(new PendingEvent
        {
            Kind = kind,
            Key = key,
            A = a,
            B = b,
            // remembered now: a collider that is leaving has already lost its body when the exit goes out
            BodyObjectA = a.body?.SceneObject,
            BodyObjectB = b.body?.SceneObject,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });
    }

    // ---- delivery ----

    /// <summary>
    /// Hands out the queued reports. Receivers may switch colliders off or destroy objects; the exits that
    /// causes join the queue and go out in the same pass.
    /// </summary>
    void Flush()
    {
        if (flushing)
            return;
        flushing = true;
        try
        {
            // Count is read again each round, so reports added by receivers are reached too. The
            // entry is copied out because the list may grow during delivery.
            for (int i = 0; i < pending.Count; i++)
            {
                var e = pending[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerStay:
                        // an earlier receiver may already have ended the pair
                        if (!triggerPairs.ContainsKey(e.Key))
                            continue;
                        SendTrigger(e.A, e.BodyObjectA, e.B, e.Kind);
                        SendTrigger(e.B, e.BodyObjectB, e.A, e.Kind);
                        break;
                    case EventKind.TriggerExit:
                        // No lookup here: the pair was removed before its exit was queued, so a
                        // check would drop every exit.
                        SendTrigger(e.A, e.BodyObjectA, e.B, e.Kind);
                        SendTrigger(e.B, e.BodyObjectB, e.A, e.Kind);
                        break;
                    case EventKind.CollisionEnter:
                        if (!contactPairs.ContainsKey(e.Key))
                            continue;
                        // Each side gets a normal pointing from the other collider toward itself,
                        // and its own velocity relative to the other. If ball A falls on floor B
                        // at (0, -5, 0), the stored normal is (0, -1, 0); the ball gets (0, 1, 0),
                        // and the floor gets a relative velocity of (0, 5, 0).
                        SendCollision(e.A, e.BodyObjectA, new Collision(e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity), true);
                        SendCollision(e.B, e.BodyObjectB, new Collision(e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity), true);
                        break;
                    case EventKind.CollisionExit:
                        SendCollision(e.A, e.BodyObjectA, new Collision(e.A, e.B, default, -e.Normal, default), false);
                        SendCollision(e.B, e.BodyObjectB, new Collision(e.B, e.A, default, e.Normal, default), false);
                        break;
                    case EventKind.JointBreak:
                        SendJointBreak(e.Joint!, e.Force);
                        break;
                }
            }
        }
        finally
        {
            // Runs even when a receiver throws. The undelivered reports are then lost, but
            // flushing is reset; left true, it would make every later Flush return without
            // delivering.
            pending.Clear();
            flushing = false;
        }
    }

    /// <summary>
    /// Asked just before each call, so a component switched off or destroyed by an earlier receiver
    /// hears nothing more. Components that are not behaviours have no enabled state and only need
    /// to be undestroyed.
    /// </summary>
    static bool Listens(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>
    /// Tells the collider's own object, then the object holding its body. When both are the same
    /// object it is told once.
    /// </summary>
    static void SendTrigger(Collider self, SceneObject? bodyObject, Collider other, EventKind kind)
    {
        var obj = self.SceneObject;
        SendTrigger(obj, other, kind);
        if (bodyObject != null && !ReferenceEquals(bodyObject, obj))
            SendTrigger(bodyObject, other, kind);
    }

    static void SendTrigger(SceneObject obj, Collider other, EventKind kind)
    {
        var comps = obj.components;
        // Walks by index because a receiver may add or remove components, which would break an
        // enumerator.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerReceiver r || !Listens(comps[i]))
                continue;
            switch (kind)
            {
                case EventKind.TriggerEnter: r.OnTriggerEnter(other); break;
                case EventKind.TriggerStay: r.OnTriggerStay(other); break;
                default: r.OnTriggerExit(other); break;
            }
        }
    }

    /// <summary>
    /// Follows the same two-object rule as SendTrigger, so a script beside the body hears of hits
    /// on child colliders.
    /// </summary>
    static void SendCollision(Collider self, SceneObject? bodyObject, Collision collision, bool enter)
    {
        var obj = self.SceneObject;
        SendCollision(obj, collision, enter);
        if (bodyObject != null && !ReferenceEquals(bodyObject, obj))
            SendCollision(bodyObject, collision, enter);
    }

    static void SendCollision(SceneObject obj, in Collision collision, bool enter)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionReceiver r || !Listens(comps[i]))
                continue;
            if (enter)
                r.OnCollisionEnter(collision);
            else
                r.OnCollisionExit(collision);
        }
    }

    static void SendJointBreak(Joint joint, float force)
    {
        var comps = joint.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IJointBreakReceiver r && Listens(comps[i]))
                r.OnJointBreak(force);
        // Destroyed last, so the joint still exists while receivers react to the break.
        World.Destroy(joint);
    }
}
