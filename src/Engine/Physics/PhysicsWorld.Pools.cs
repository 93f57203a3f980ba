using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace DuskHouse.Engine;

// The solver grows its pools, shard tables, island sets and per-body contact sets the first time a level needs
// them: a first death, a respawn, the first touch of a wall. They are grown here, at load, so no frame of play
// pays for them.
public sealed partial class PhysicsWorld
{
    // more spheres than a level has touching at once: every pair of the heap is a contact
    const int WarmupHeap = 32;
    // more bodies than a level moves at once (a respawn, a fallen body's parts), each on its own
    const int WarmupLoose = 96;
    const int WarmupSteps = 4;

    // what one body may touch at once (a floor under every part of a fallen body) before its sets grow
    const int ContactsPerBody = 16;
    const int ConnectionsPerBody = 8;
    // the bodies of one pile (a fallen body's parts, a heap of crates) before its island's set grows
    const int BodiesPerIsland = 16;

    static bool internalsReachable = true;

    /// <summary>
    /// Steps a throwaway heap of touching spheres on fixed ground and a spread of loose ones in the empty world,
    /// puts them to sleep and removes them: the solver keeps the arbiters, islands and tables they needed. Runs
    /// before any collider exists, so no level body takes part.
    /// </summary>
    void WarmSolver()
    {
        var bodies = new RigidBody[WarmupHeap + WarmupLoose + 1];
        // the heap lies on fixed ground: contacts with fixed bodies take a path of their own
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.Position = new JVector(0f, -1.4f, 0f);
        ground.MotionType = MotionType.Static;
        bodies[^1] = ground;
        for (int i = 0; i < bodies.Length - 1; i++)
        {
            var rb = world.CreateRigidBody();
            rb.AddShape(new SphereShape(1f));
            rb.Position = i < WarmupHeap
                ? new JVector(0.05f * (i % 4), 0.05f * (i / 16), 0.05f * (i / 4 % 4))
                : new JVector(10f + 4f * (i % 10), 4f * (i / 10 % 10), 10f + 4f * (i / 100));
            bodies[i] = rb;
        }
        for (int s = 0; s < WarmupSteps; s++)
            world.Step(StepLength, false);
        for (int i = 0; i < bodies.Length; i++)
            bodies[i].SetActivationState(false);
        world.Step(StepLength, false);
        // removing one at a time splits the heap's island again and again, as bodies leaving a pile do
        for (int i = 0; i < bodies.Length; i++)
            world.Remove(bodies[i]);
        world.Step(StepLength, false);
        // the solver's per-thread queues of contacts and constraints that change islands are made on their first use
        // in a step (in a test run, with the slot tables of every world's queues): made here
        if (!internalsReachable)
            return;
        try
        {
            _ = DeferredContactsOf(world).Value;
            _ = DeferredConstraintsOf(world).Value;
            _ = DeferredSmallConstraintsOf(world).Value;
        }
        catch (MissingFieldException)
        {
            internalsReachable = false;
        }
    }

    /// <summary>
    /// Gives a new solver body room for its contacts and its island room for a pile, so its first touches in play
    /// allocate nothing, and the solver room for every island to fall asleep or wake in one step, as all the fixed
    /// geometry of a level just loaded does in its first.
    /// </summary>
    void PrepareBody(RigidBody rb)
    {
        if (!internalsReachable)
            return;
        try
        {
            ContactsOf(rb).EnsureCapacity(ContactsPerBody);
            ConnectionsOf(rb).EnsureCapacity(ConnectionsPerBody);
            BodiesOf(IslandOf(rb)).EnsureCapacity(BodiesPerIsland);
            DeactivationsOf(world).EnsureCapacity(world.Islands.Count);
        }
        catch (MissingFieldException)
        {
            // another version of the physics library: these then grow on first use, as it intends
            internalsReachable = false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    static extern ref ThreadLocal<Queue<int>> DeferredContactsOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    static extern ref ThreadLocal<Queue<int>> DeferredConstraintsOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraintsOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> DeactivationsOf(JWorld world);
}
