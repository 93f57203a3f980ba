/*
 * Checks joints between bodies: holding a load, breaking, dragging a connected body and limiting a
 * swing. Hang builds the weight, joint and break log shared by the breaking test, while the other
 * tests set up their own pair. A joint's anchor is in the space of the body that owns it, and
 * frames must run before forces and positions mean anything.
 */
using System.Numerics;
using static DuskHouse.Engine.Tests.Physics.PhysicsScene;

namespace DuskHouse.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Sits on the same object as the joint and keeps the reported force, so a test can check both
    /// that a break was reported and how often.
    /// </summary>
    sealed class BreakLog : Behaviour, IJointBreakReceiver
    {
        public List<float> Forces = new();
        public void OnJointBreak(float force) => Forces.Add(force);
    }

    /// <summary>A 2 kg weight hung 1 m under a fixed point by the given joint.</summary>
    static (PhysicsBody Weight, Joint Joint, BreakLog Log) Hang<T>(float breakForce) where T : Joint, new()
    {
        var weight = DynamicBox("Weight", new Vector3(0, 4, 0), new Vector3(0.3f, 0.3f, 0.3f), mass: 2f);
        var joint = weight.SceneObject.AddComponent<T>();
        // The weight's centre is at y 4, so this anchor puts the fixed point at y 5.
        joint.Anchor = new Vector3(0, 1, 0);
        joint.BreakForce = breakForce;
        if (joint is SpringJoint spring)
        {
            // At 2000 N/m a load of about 20 N stretches the spring by 0.01 m, well inside the
            // height range checked below.
            spring.Spring = 2000f;
            spring.Damper = 50f;
        }
        return (weight, joint, weight.SceneObject.AddComponent<BreakLog>());
    }

    [Theory]
    [InlineData(typeof(SpringJoint))]
    [InlineData(typeof(CharacterJoint))]
    public void A_joint_holds_its_load_and_snaps_under_a_pull_past_its_break_force(Type kind)
    {
        using var t = new TestHost();
        var (weight, joint, log) = kind == typeof(SpringJoint) ? Hang<SpringJoint>(200f) : Hang<CharacterJoint>(200f);
        // hanging, the joint carries about 20 N
        t.Frames(100);
        Assert.Empty(log.Forces);
        Assert.InRange(weight.Transform.Position.Y, 3.9f, 4.05f);
        Assert.InRange(joint.CurrentForce, 10f, 40f);

        // Stops at the first report, so the weight is not pulled further once it is free; 30
        // frames is the limit if the joint holds.
        for (int i = 0; i < 30 && log.Forces.Count == 0; i++)
        {
            weight.AddForce(new Vector3(0, -600f, 0));
            t.Frames(1);
        }
        Assert.Single(log.Forces);
        Assert.True(log.Forces[0] > 200f);
        Assert.True(joint.IsBroken);
        // The component is gone from the object, yet the reference kept in joint can still be
        // asked whether it broke.
        Assert.Null(weight.GetComponent<Joint>());

        // free now, it falls
        float y = weight.Transform.Position.Y;
        t.Frames(20);
        // From rest, 0.4 s of falling gives only about 0.8 m; the remainder comes from the speed
        // the pull gave it.
        Assert.True(weight.Transform.Position.Y < y - 1f);
    }

    [Fact]
    public void A_spring_drags_its_connected_body_to_within_its_reach()
    {
        using var t = new TestHost();
        Floor();
        var dragger = new SceneObject("Dragger").AddComponent<PhysicsBody>();
        dragger.IsKinematic = true;
        dragger.Transform.Position = new Vector3(0, 0.5f, 0);
        var spring = dragger.SceneObject.AddComponent<SpringJoint>();
        var sack = DynamicBox("Sack", new Vector3(0, 0.25f, 3), new Vector3(0.5f, 0.5f, 0.5f), mass: 5f);
        spring.Spring = 200f;
        spring.Damper = 20f;
        spring.MaxDistance = 0.5f;
        spring.Connect(sack);
        t.Frames(5);
        // connecting took the anchor's current place: pull it back in by moving the connected anchor to the sack's centre
        spring.ConnectedAnchor = Vector3.Zero;
        for (int i = 0; i < 200; i++)
        {
            dragger.Transform.Position += new Vector3(0.01f, 0, 0);
            t.Frames(1);
        }
        // The sack began 3 m away. The upper bound is the 0.5 m of slack plus the stretch needed
        // to drag it over the floor.
        Assert.InRange(Vector3.Distance(dragger.Transform.Position, sack.Transform.Position), 0.3f, 1.0f);

        spring.Disconnect();
        var resting = sack.Transform.Position;
        // The dragger moves on by 2 m; a joint still connected would take the sack along.
        for (int i = 0; i < 100; i++)
        {
            dragger.Transform.Position += new Vector3(0.02f, 0, 0);
            t.Frames(1);
        }
        Assert.True(Vector3.Distance(resting, sack.Transform.Position) < 0.3f);
    }

    [Fact]
    public void A_character_joint_keeps_a_bone_within_its_swing_cone()
    {
        using var t = new TestHost();
        var shoulder = new SceneObject("Shoulder").AddComponent<PhysicsBody>();
        shoulder.IsKinematic = true;
        shoulder.Transform.Position = new Vector3(0, 3, 0);
        // an arm held out along +X, free to swing 30 degrees, let fall under gravity
        var arm = DynamicBox("Arm", new Vector3(0.5f, 3, 0), new Vector3(1, 0.1f, 0.1f));
        var joint = arm.SceneObject.AddComponent<CharacterJoint>();
        // The arm is 1 m long and centred at x 0.5, so this end lies exactly on the shoulder.
        joint.Anchor = new Vector3(-0.5f, 0, 0);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = 30f;
        joint.Connect(shoulder);
        t.Frames(150);
        var along = Vector3.Transform(Vector3.UnitX, arm.Transform.Rotation);
        float swing = MathUtil.Angle(Vector3.UnitX, along);
        // Without the limit the arm would fall toward 90 degrees. The lower bound shows that it
        // did fall, the upper allows 4 degrees past the cone.
        Assert.InRange(swing, 20f, 34f);
        Assert.Equal(new Vector3(0, 3, 0), arm.Transform.TransformPoint(joint.Anchor), new Vec3Tolerance(0.05f));
    }
}
