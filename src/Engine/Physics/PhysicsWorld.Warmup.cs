using JWorld = Jitter2.World;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DuskHouse.Engine;

public sealed partial class PhysicsWorld
{
    // per thread: the solver keeps per-thread scratch for its contact code, made on a thread's first touch (a test
    // host stepping on a thread of its own would otherwise make it at its first landing)
    [ThreadStatic] static bool contactsWarm;

    /// <summary>
    /// The solver compiles its contact code the first time two bodies touch and the first time they part: in
    /// play that is a kicked can's first bounce, a 20 ms frame. Once per thread, at its first step, a small
    /// world of its own drops a box, a ball and a capsule on a floor and lifts one off again, so that code is
    /// ready before play. The level's world is not touched.
    /// </summary>
    static void WarmContacts()
    {
        if (contactsWarm)
            return;
        contactsWarm = true;
        var w = new JWorld { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2 };
        try
        {
            var floor = w.CreateRigidBody();
            floor.AddShape(new BoxShape(4, 1, 4));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            var box = Drop(w, new BoxShape(0.5f), new JVector(0, 0.24f, 0));
            var ball = Drop(w, new SphereShape(0.25f), new JVector(0.49f, 0.24f, 0));
            Drop(w, new CapsuleShape(0.2f, 0.4f), new JVector(-0.6f, 0.19f, 0));
            box.ApplyImpulse(new JVector(0.5f, 0, 0), true);
            for (int i = 0; i < 3; i++)
                w.Step(0.02f, false);
            // parted from the floor and the box: the solver removes the contacts and splits the islands
            ball.Position = new JVector(0, 3, 0);
            for (int i = 0; i < 2; i++)
                w.Step(0.02f, false);
        }
        finally
        {
            w.Dispose();
        }
    }

    static RigidBody Drop(JWorld w, RigidBodyShape shape, JVector at)
    {
        var rb = w.CreateRigidBody();
        // wrapped as the level's colliders are, so the same shape code is compiled
        rb.AddShape(new TransformedShape(shape, JVector.Zero, JMatrix.Identity));
        rb.Position = at;
        return rb;
    }
}
