using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> characterCandidates = new(64);

    internal struct CharacterContact
    {
        public float Distance;
        public Vector3 Point;
        public Vector3 Normal;
        public Collider Collider;
    }

    /// <summary>What blocks a character: solid colliders it may touch by layer and ignore list, not its own parts.</summary>
    bool Blocks(CharacterBody self, ColliderShape s)
    {
        var other = s.Owner;
        if (ReferenceEquals(other, self) || other.IsTrigger)
            return false;
        if (other.Transform.IsChildOf(self.Transform))
            return false;
        return CanCollide(self, other);
    }

    /// <summary>Makes and keeps the capsules of the character's prepared heights on the body it has now.</summary>
    internal void PrepareCharacterShapes(CharacterBody c)
    {
        if (c.world != this || c.shape == null || !c.ownsRigidBody)
            return;
        for (int i = 0; i < c.PreparedHeightCount; i++)
        {
            c.Dimensions(c.PreparedHeight(i), out var r, out var h);
            c.ShapeOfSize(r, h);
        }
    }

    void GatherAround(Vector3 from, Vector3 to, Vector3 extent)
    {
        var box = new JBoundingBox((Vector3.Min(from, to) - extent).ToJ(), (Vector3.Max(from, to) + extent).ToJ());
        characterCandidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(characterCandidates);
        world.DynamicTree.Query(ref sink, in box);
    }

    /// <summary>
    /// The first solid surface an upright capsule meets moving <paramref name="distance"/> along a unit direction.
    /// A surface it already sinks into counts only when the move goes further into it.
    /// </summary>
    internal bool SweepCharacter(CharacterBody self, Vector3 center, float radius, float halfLength, Vector3 dir, float distance, out CharacterContact contact)
    {
        contact = default;
        var extent = new Vector3(radius, radius + halfLength, radius) + new Vector3(0.05f);
        GatherAround(center, center + dir * distance, extent);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var q = JQuaternion.Identity;
        var p = center.ToJ();
        var d = dir.ToJ();
        bool found = false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < characterCandidates.Count; i++)
        {
            if (characterCandidates[i] is not ColliderShape s || !Blocks(self, s))
                continue;
            if (!s.Sweep(in capsule, in q, in p, in d, out _, out var pointB, out var sweepNormal, out float lambda))
                continue;
            if (lambda > distance || lambda >= best)
                continue;
            Vector3 normal;
            Vector3 point;
            if (lambda <= 0f)
            {
                if (!Penetration(ref capsule, center, s, out normal, out _, out point) || Vector3.Dot(normal, dir) >= 0f)
                    continue;
                lambda = 0f;
            }
            else
            {
                point = pointB.ToV();
                // the capsule's own normal at the contact: exact for faces, and slanted on edges and steps
                var c = center + dir * lambda;
                var onAxis = c + Vector3.UnitY * Math.Clamp(point.Y - c.Y, -halfLength, halfLength);
                var n = onAxis - point;
                float len = n.Length();
                normal = len > 1e-5f ? n / len : -sweepNormal.ToV();
            }
            best = lambda;
            found = true;
            contact = new CharacterContact { Distance = lambda, Point = point, Normal = normal, Collider = s.Owner };
        }
        characterCandidates.Clear();
        return found;
    }

    static bool queriesWarm;

    /// <summary>
    /// Runs a character sweep and a penetration test once against any shape of the world, on the first step after
    /// a load: the solver's generic code for a capsule is compiled then, not in the frame the player first walks
    /// into something (several milliseconds, precompiled build or not). Once per process; the answers are dropped.
    /// </summary>
    void WarmCharacterQueries()
    {
        if (queriesWarm)
            return;
        foreach (var s in shapesById.Values)
        {
            queriesWarm = true;
            var capsule = SupportPrimitives.CreateCapsule(0.3f, 0.6f);
            var q = JQuaternion.Identity;
            var rb = s.RigidBody;
            var p = rb.Position + new JVector(0, 1, 0);
            var d = new JVector(0, -1, 0);
            s.Sweep(in capsule, in q, in p, in d, out _, out _, out _, out _);
            Penetration(ref capsule, rb.Position.ToV(), s, out _, out _, out _);
            return;
        }
    }

    /// <summary>Pushes the capsule out of every solid it sinks into, a few rounds at most.</summary>
    internal void Depenetrate(CharacterBody self, ref Vector3 center, float radius, float halfLength)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var extent = new Vector3(radius, radius + halfLength, radius) + new Vector3(0.01f);
        for (int round = 0; round < 4; round++)
        {
            GatherAround(center, center, extent);
            bool moved = false;
            for (int i = 0; i < characterCandidates.Count; i++)
            {
                if (characterCandidates[i] is not ColliderShape s || !Blocks(self, s))
                    continue;
                if (Penetration(ref capsule, center, s, out var normal, out float depth, out _) && depth > 1e-4f)
                {
                    center += normal * (depth + 1e-3f);
                    moved = true;
                }
            }
            characterCandidates.Clear();
            if (!moved)
                break;
        }
    }

    /// <summary>How deep a capsule sinks into a shape, and the way out (pointing toward the capsule).</summary>
    static bool Penetration(ref SupportPrimitives.Capsule capsule, Vector3 center, ColliderShape s, out Vector3 outward, out float depth, out Vector3 point)
    {
        var qa = JQuaternion.Identity;
        var pa = center.ToJ();
        var rb = s.RigidBody;
        var qb = rb.Orientation;
        var pb = rb.Position;
        if (!NarrowPhase.MprEpa(in capsule, in s, in qa, in qb, in pa, in pb, out _, out var pointB, out var normal, out depth, 0.01f))
        {
            outward = default;
            point = default;
            return false;
        }
        // moving the shape along the normal separates the two, so the capsule leaves against it
        outward = -normal.ToV();
        point = pointB.ToV();
        return depth > 0f;
    }
}
