/*
 * Checks that limbs reach for targets, first by calling TwoBoneIK directly on a rig in its rest
 * pose, then through a controller whose IK callback sets hand and look-at goals over a walk clip.
 * The numbers rest on AnimationFixture.BuildRig: the right upper arm starts at (0.2, 1.42, 0) and
 * the arm is 0.28 + 0.26 = 0.54 long.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

public class LimbGoalTests
{
    /// <summary>
    /// All four targets lie between about 0.27 and 0.50 from the upper arm, inside the 0.54 reach,
    /// so the hand can land on each. For the first, the offset (0.1, -0.22, 0.35) is 0.43 long.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.2f, 0.35f)]   // in front at chest height
    [InlineData(0.45f, 1.0f, 0.1f)]   // low, beside the body
    [InlineData(0.15f, 1.6f, 0.2f)]   // above the shoulder, elbow bent hard
    [InlineData(0.22f, 1.42f, 0.3f)]  // close to the shoulder
    public void Hand_goal_puts_the_hand_on_a_reachable_target(float x, float y, float z)
    {
        using var f = new AnimationFixture();
        var rig = AnimationFixture.BuildRig("Body").GetComponent<HumanoidRig>()!;
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(rig.GetBone(HumanBone.RightUpperArm)!, rig.GetBone(HumanBone.RightLowerArm)!, rig.GetBone(HumanBone.RightHand)!, target, -Vector3.UnitZ, 1f);
        Assert.True(Vector3.Distance(rig.GetBone(HumanBone.RightHand)!.Position, target) < 0.005f);
        // the bones keep their lengths
        Assert.Equal(0.28f, Vector3.Distance(rig.GetBone(HumanBone.RightUpperArm)!.Position, rig.GetBone(HumanBone.RightLowerArm)!.Position), 3);
    }

    [Fact]
    public void Out_of_reach_target_straightens_the_limb_toward_it()
    {
        using var f = new AnimationFixture();
        var rig = AnimationFixture.BuildRig("Body").GetComponent<HumanoidRig>()!;
        var shoulder = rig.GetBone(HumanBone.RightUpperArm)!;
        // 3 m ahead is far beyond the 0.54 reach, so the best result is a straight arm pointing at
        // the target.
        var target = shoulder.Position + new Vector3(0, 0, 3f);
        TwoBoneIK.Solve(shoulder, rig.GetBone(HumanBone.RightLowerArm)!, rig.GetBone(HumanBone.RightHand)!, target, -Vector3.UnitZ, 1f);
        var hand = rig.GetBone(HumanBone.RightHand)!.Position;
        Assert.Equal(0.54f, Vector3.Distance(shoulder.Position, hand), 2);
        Assert.True(MathUtil.Angle(hand - shoulder.Position, target - shoulder.Position) < 1f);
    }

    /// <summary>
    /// Sets its goals anew in each callback, so a change to Target or Weight between frames takes
    /// effect on the next one.
    /// </summary>
    sealed class Reacher : Behaviour, IAnimationIKReceiver
    {
        public Vector3 Target;
        public float Weight = 1f;
        public void OnAnimationIK(AnimationController controller, int layerIndex)
        {
            controller.SetIKPosition(IKGoal.LeftHand, Target);
            controller.SetIKPositionWeight(IKGoal.LeftHand, Weight);
            controller.SetLookAtPosition(Target);
            controller.SetLookAtWeight(1f, 0f, 1f, 0f);
        }
    }

    [Fact]
    public void Goals_set_in_the_IK_callback_move_the_animated_hand_and_head_that_frame()
    {
        using var f = new AnimationFixture();
        var c = f.Character(f.Controller("layers: [ { states: { Walk: Walk } } ]"));
        var reacher = c.SceneObject.AddComponent<Reacher>();
        // In the rest pose this lies 0.52 from the left upper arm, just within reach. It must be
        // set before the first frame, as the callback reads it then.
        reacher.Target = new Vector3(-0.1f, 1.1f, 0.4f);
        f.Frames(7);
        // These are live transforms, so the later checks read the new pose without fetching them
        // again.
        var hand = c.GetBoneTransform(HumanBone.LeftHand)!;
        var head = c.GetBoneTransform(HumanBone.Head)!;
        Assert.True(Vector3.Distance(hand.Position, reacher.Target) < 0.01f, $"hand at {hand.Position}");
        Assert.True(MathUtil.Angle(head.Forward, reacher.Target - head.Position) < 1f);

        // half weight leaves the hand between the walk pose and the target
        reacher.Weight = 0.5f;
        f.Frames(1);
        float d = Vector3.Distance(hand.Position, reacher.Target);
        // The lower bound is twice the 0.01 allowed at full weight, which shows that the hand was
        // held back from the target.
        Assert.InRange(d, 0.02f, 0.5f);
    }
}
