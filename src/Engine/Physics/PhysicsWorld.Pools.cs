using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace DuskHouse.Engine;

// The solver grows its pools, shard tables, island sets and per-body contact sets the first time a level needs
// them: a first death, a respawn, the first touch of a wall. They are grown here, at load, so no frame of play
// pays for them.
public sealed partial class PhysicsWorld
{
    // more bodies than a level has touching at once: every pair of the heap has an arbiter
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

    // the broad phase's list of the shapes that moved in a step, and the deterministic solver's list of the islands
    // it solves in a step: both grow the first step that moves or solves more than ever before (a fallen body's
    // parts, a pile knocked over), so they are sized to the level at load. Their element types are the library's own,
    // so they are reached through delegates bound once per world.
    Action<int>? growMovedShapes;
    Func<int, int>? growIslandRanges;

    /// <summary>
    /// Steps a throwaway heap of bodies held together by arbiters and a spread of loose ones in the empty world,
    /// puts them to sleep and removes them: the solver keeps the arbiters, islands and tables they needed. Runs
    /// before any collider exists, so no level body takes part.
    /// </summary>
    void WarmSolver()
    {
        StepHeap();
        BindStepLists();
    }

    void BindStepLists()
    {
        if (!internalsReachable)
            return;
        const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var moved = typeof(DynamicTree).GetField("movedProxies", Internal)?.GetValue(world.DynamicTree);
        var ranges = typeof(JWorld).GetField("islandRanges", Internal)?.GetValue(world);
        try
        {
            if (moved?.GetType().GetMethod("EnsureCapacity", Internal, [typeof(int)]) is { } growMoved)
                growMovedShapes = growMoved.CreateDelegate<Action<int>>(moved);
            if (ranges?.GetType().GetMethod("EnsureCapacity", Internal, [typeof(int)]) is { } growRanges)
                growIslandRanges = growRanges.CreateDelegate<Func<int, int>>(ranges);
        }
        catch (ArgumentException)
        {
            // another version of the physics library: these then grow on first use, as it intends
        }
    }

    /// <summary>
    /// Gives the per-step lists room for every shape of the level moving at once and every body on an island of its
    /// own, and room for every island to fall asleep or wake in one step, as all the fixed geometry of a level just
    /// loaded does in its first. Called as a body or shape joins the solver, at load.
    /// </summary>
    void GrowStepLists()
    {
        if (!internalsReachable)
            return;
        growMovedShapes?.Invoke(world.DynamicTree.Proxies.Count);
        growIslandRanges?.Invoke(world.RigidBodies.Count);
        try
        {
            IslandsByBodyOf(world).EnsureCapacity(world.RigidBodies.Count);
            DeactivationsOf(world).EnsureCapacity(world.Islands.Count);
        }
        catch (MissingFieldException)
        {
            internalsReachable = false;
        }
    }

    static ulong HeapKey(int i) => ulong.MaxValue - (ulong)i;

    void StepHeap()
    {
        // bodies without shapes: the broad phase's tree is left as it was, so the level's pairs are met in the
        // order they would be without the heap
        var bodies = new RigidBody[WarmupHeap + WarmupLoose];
        for (int i = 0; i < bodies.Length; i++)
            bodies[i] = world.CreateRigidBody();
        // every pair of the heap gets an arbiter, as touching bodies would; the keys lie far above any shape's number
        for (int a = 0; a < WarmupHeap; a++)
            for (int b = a + 1; b < WarmupHeap; b++)
                world.GetOrCreateArbiter(HeapKey(a), HeapKey(b), bodies[a], bodies[b], out _);
        for (int s = 0; s < WarmupSteps; s++)
            world.Step(StepLength, false);
        for (int a = 0; a < WarmupHeap; a++)
            for (int b = a + 1; b < WarmupHeap; b++)
                if (world.GetArbiter(HeapKey(a), HeapKey(b), out var arbiter))
                    world.Remove(arbiter);
        for (int i = 0; i < bodies.Length; i++)
            bodies[i].SetActivationState(false);
        world.Step(StepLength, false);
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
    /// allocate nothing.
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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    static extern ref Dictionary<int, int> IslandsByBodyOf(JWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> DeactivationsOf(JWorld world);
}
