/*
 * Builds the boxes, floors, characters and dynamic bodies used by the physics tests, and steps a
 * character through frames. Each builder creates a scene object in the current world, so a
 * TestHost has to be open first. DynamicBox is a Box with a body added, and Floor is a Box whose
 * top lies at 0.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.Physics;

/// <summary>Small builders for test levels made in code.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static BoxCollider Floor(float size = 40f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static CharacterBody Character(Vector3 feet, float height = 1.8f, float radius = 0.4f)
    {
        var obj = new SceneObject("Player") { Tag = "Player" };
        obj.Transform.Position = feet;
        var body = obj.AddComponent<CharacterBody>();
        body.Height = height;
        body.Radius = radius;
        // Half the height up, so the transform marks the feet and not the middle of the capsule.
        body.Center = new Vector3(0, height / 2, 0);
        return body;
    }

    public static PhysicsBody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var box = Box(name, position, size);
        var body = box.SceneObject.AddComponent<PhysicsBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Moves the character once per fixed step for a number of steps, gravity included, as a controller would.</summary>
    public static void Walk(TestHost t, CharacterBody body, Vector3 velocity, int steps, float gravityStep = -0.2f)
    {
        for (int i = 0; i < steps; i++)
        {
            // The velocity is in metres per second and is scaled by the 0.02 s step, while
            // gravityStep is already metres per step: -0.2 asks for 10 m/s downward, without
            // acceleration.
            body.Move(velocity * 0.02f + new Vector3(0, gravityStep, 0));
            t.Frames(1);
        }
    }
}
