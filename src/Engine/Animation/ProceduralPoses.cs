/*
 * Turns a motion kind and a time into bone angles and a hip offset, written into the caller's
 * HumanPose. Describe gives the length, loop flag and root speed that ProceduralMotion reads when
 * it is built. Evaluate clears the pose, makes the time a fraction of the length and passes it to
 * a cycle method or, with a table of key poses, to Keys; for some motions Upright then adds the
 * character's carriage. The key poses are static and shared by all characters, so they must only
 * be read.
 */
using System.Numerics;
using static DuskHouse.Engine.HumanBone;

namespace DuskHouse.Engine;

/// <summary>
/// The poses of the procedural motions. Angles are Euler degrees from rest: negative X swings a limb forward
/// (and bends an elbow), positive X bends a knee or leans the spine forward, Z rolls a limb out to the side.
/// </summary>
internal static class ProceduralPoses
{
    /// <summary>
    /// A phase of 0..1 times Tau is one full wave. A whole-number factor on the phase gives more
    /// waves per cycle that still meet where the loop wraps.
    /// </summary>
    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Speeds are per second in the root's own space: at standard size Walk covers 1.3 * 1.1 = 1.43
    /// m per cycle, and TurnLeft turns 90 * 1.2 = 108 degrees to the left. The kinds that are not
    /// cycles are the ones Evaluate plays with the clamped u, so change both together. An unlisted
    /// kind becomes a one-second loop on the spot.
    /// </summary>
    public static (float length, bool cycle, Vector3 velocity, float turnRate) Describe(ProceduralKind kind) => kind switch
    {
        ProceduralKind.Idle => (3.2f, true, default, 0),
        ProceduralKind.Walk => (1.1f, true, new Vector3(0, 0, 1.3f), 0),
        ProceduralKind.Run => (0.7f, true, new Vector3(0, 0, 3.8f), 0),
        ProceduralKind.WalkLeft => (1.0f, true, new Vector3(-1.0f, 0, 0), 0),
        ProceduralKind.WalkRight => (1.0f, true, new Vector3(1.0f, 0, 0), 0),
        ProceduralKind.TurnLeft => (1.2f, true, default, -90f),
        ProceduralKind.TurnRight => (1.2f, true, default, 90f),
        ProceduralKind.Attack => (1.3f, true, default, 0),
        ProceduralKind.AttackFloor => (1.0f, true, default, 0),
        ProceduralKind.Hit => (0.6f, false, default, 0),
        ProceduralKind.Crouch => (2.4f, true, default, 0),
        ProceduralKind.CrouchWalk => (1.3f, true, new Vector3(0, 0, 0.7f), 0),
        ProceduralKind.Crawl => (1.6f, true, new Vector3(0, 0, 0.4f), 0),
        ProceduralKind.Dead => (1.2f, false, default, 0),
        ProceduralKind.DeadFront => (1.2f, false, default, 0),
        ProceduralKind.GetUpBack => (2.4f, false, default, 0),
        ProceduralKind.GetUpFront => (2.4f, false, default, 0),
        ProceduralKind.Taunt => (2.0f, true, default, 0),
        ProceduralKind.Feeding => (2.0f, true, default, 0),
        ProceduralKind.Scare => (1.6f, true, default, 0),
        ProceduralKind.Drag => (1.4f, true, new Vector3(0, 0, -0.6f), 0),
        ProceduralKind.Jump => (0.8f, false, default, 0),
        ProceduralKind.ArmsIdle => (3.0f, true, default, 0),
        ProceduralKind.ArmsWalk => (1.0f, true, default, 0),
        _ => (1f, true, default, 0),
    };

    public static void Evaluate(ProceduralKind kind, float time, float length, MotionStyle style, HumanPose pose)
    {
        // A binding reuses one pose from frame to frame and a motion sets only the bones it needs,
        // so angles from the last call would linger without this.
        pose.Clear();
        float p = length > 0 ? time / length : 0f;
        if (p < 0) p = 0;
        float u = Math.Clamp(p, 0f, 1f);
        // At time = length, u is 1 but phase is back at 0. One-off actions need u, to rest on
        // their last key; cycles need phase, to start again.
        float phase = p - MathF.Floor(p);
        switch (kind)
        {
            // Upright has to follow the motion because it adds to the angles already there.
            // Passing arms: false keeps a style's raised arms out of the motion.
            case ProceduralKind.Idle: Idle(pose, phase, style); Upright(pose, style, arms: true); break;
            case ProceduralKind.Walk: Walk(pose, phase, style, 1f); Upright(pose, style, arms: true); break;
            case ProceduralKind.Run: Run(pose, phase, style); Upright(pose, style, arms: false); break;
            case ProceduralKind.WalkLeft: Strafe(pose, phase, -1f); Upright(pose, style, arms: true); break;
            case ProceduralKind.WalkRight: Strafe(pose, phase, 1f); Upright(pose, style, arms: true); break;
            case ProceduralKind.TurnLeft: Turn(pose, phase, -1f); Upright(pose, style, arms: true); break;
            case ProceduralKind.TurnRight: Turn(pose, phase, 1f); Upright(pose, style, arms: true); break;
            case ProceduralKind.Attack: Keys(pose, AttackKeys, phase); Upright(pose, style, arms: false); break;
            case ProceduralKind.AttackFloor: AttackFloor(pose, phase); break;
            case ProceduralKind.Hit: Keys(pose, HitKeys, u); Upright(pose, style, arms: false); break;
            // This case passes the style to nothing, so a character's carriage does not show while
            // crouching. The same holds for the other cases without a style argument.
            case ProceduralKind.Crouch: Crouch(pose, phase, 0f); break;
            case ProceduralKind.CrouchWalk: Crouch(pose, phase, 1f); break;
            case ProceduralKind.Crawl: Crawl(pose, phase); break;
            case ProceduralKind.Dead: Keys(pose, DeadKeys, u); break;
            case ProceduralKind.DeadFront: Keys(pose, DeadFrontKeys, u); break;
            case ProceduralKind.GetUpBack: Keys(pose, GetUpBackKeys, u); break;
            case ProceduralKind.GetUpFront: Keys(pose, GetUpFrontKeys, u); break;
            case ProceduralKind.Taunt: Taunt(pose, p, phase); Upright(pose, style, arms: false); break;
            case ProceduralKind.Feeding: Feeding(pose, phase); break;
            case ProceduralKind.Scare: Scare(pose, phase); break;
            case ProceduralKind.Drag: Drag(pose, phase); break;
            case ProceduralKind.Jump: Keys(pose, JumpKeys, u); break;
            case ProceduralKind.ArmsIdle: Arms(pose, phase, walking: false); break;
            case ProceduralKind.ArmsWalk: Arms(pose, phase, walking: true); break;
        }
    }

    // ---- carriage shared by upright motions ----

    static void Upright(HumanPose pose, MotionStyle style, bool arms)
    {
        float h = style.Hunch;
        if (h != 0)
        {
            // Neck and head bend back against spine and chest: a hunch of 10 adds up to 4.5 + 4 -
            // 2.5 - 4.5 = 1.5 degrees, so the face stays almost level.
            pose.Add(Spine, h * 0.45f).Add(Chest, h * 0.4f).Add(Neck, -h * 0.25f).Add(Head, -h * 0.45f);
            // pose.Hips is the offset of the hips' position, not the rotation of the Hips bone.
            // Ten degrees of hunch lower it by 0.012.
            pose.Hips += new Vector3(0, -0.012f * h / 10f, 0);
        }
        // Negative X lifts the arms in front: 60 degrees give -60 at the upper arms and another
        // -15 at the elbows.
        if (arms && style.ArmsForward != 0)
            pose.AddPair(LeftUpperArm, RightUpperArm, -style.ArmsForward, 0, -4f).AddPair(LeftLowerArm, RightLowerArm, -style.ArmsForward * 0.25f);
        if (style.ArmSpread != 0)
            pose.AddPair(LeftUpperArm, RightUpperArm, 0, 0, -style.ArmSpread);
    }

    // ---- cycles ----

    static void Idle(HumanPose pose, float p, MotionStyle style)
    {
        // The breath, one wave per cycle. Chest, head, shoulders, arms and hips all take it from
        // here, which keeps them in step.
        float b = MathF.Sin(Tau * p);
        pose.Set(Spine, 1f).Set(Chest, -2.2f * b).Set(Neck, 1f * b).Set(Head, 2f + 1.5f * b, 5f * MathF.Sin(Tau * p + 1f));
        pose.Pair(LeftShoulder, RightShoulder, 0, 0, 1.5f * b);
        pose.Pair(LeftUpperArm, RightUpperArm, 1f * b, 0, -7f).Pair(LeftLowerArm, RightLowerArm, -12f);
        pose.Pair(LeftUpperLeg, RightUpperLeg, 0, 0, -2f).Pair(LeftFoot, RightFoot, 0, 0, 2f);
        // 1 + b runs from 0 to 2, so breathing lowers the hips by 0 to 0.012 and never lifts them
        // above rest.
        pose.MoveHips(0, -0.006f * (1f + b), 0);
        if (style.Twitch != 0)
        {
            // two sharp jerks per breath: short spikes, not a smooth wave
            float spike = MathF.Pow(MathF.Max(0, MathF.Sin(Tau * p * 2f + 0.7f)), 24f);
            // The 24th power cuts a sine of 0.9 to about 0.08, so the head turns and rolls only
            // close to the top of the wave.
            pose.Add(Head, 0, style.Twitch * spike, style.Twitch * 0.6f * spike);
        }
        if (style.Sway != 0)
            pose.Add(Hips, 0, 0, style.Sway * 0.5f * b);
    }

    /// <summary>
    /// The left leg is in front during the first half of the cycle, the right during the second. A
    /// knee bends while its leg swings forward, the left one while c is above 0. At p = 0.25 with a
    /// stride of 24 and no limp, the left thigh is at -24, its knee at 8 and its foot at -2.4 - 7.2
    /// = -9.6.
    /// </summary>
    static void Walk(HumanPose pose, float p, MotionStyle style, float amount)
    {
        float s = MathF.Sin(Tau * p), c = MathF.Cos(Tau * p);
        float stride = 24f * style.Stride * amount;
        float limp = style.Limp;
        // A limp weakens the right leg alone: at 1 its swing falls to 0.45 of the left's, and its
        // extra knee bend from 42 to 12.6 degrees.
        float swingL = -stride * s, swingR = stride * s * (1f - 0.55f * limp);
        float kneeL = 8f + 42f * MathF.Max(0, c) * amount;
        float kneeR = 8f + 42f * MathF.Max(0, -c) * amount * (1f - 0.7f * limp);
        pose.Set(LeftUpperLeg, swingL).Set(RightUpperLeg, swingR);
        pose.Set(LeftLowerLeg, kneeL).Set(RightLowerLeg, kneeR);
        pose.Set(LeftFoot, -kneeL * 0.3f + 0.3f * swingL).Set(RightFoot, -kneeR * 0.3f + 0.3f * swingR);
        // Each arm swings against the leg on its own side. Stride scales the arms as well, so
        // short steps come with small arm swings.
        float arm = 18f * style.ArmSwing * style.Stride * amount;
        pose.Pair(LeftUpperArm, RightUpperArm, 0, 0, -6f).Add(LeftUpperArm, arm * s).Add(RightUpperArm, -arm * s);
        pose.Pair(LeftLowerArm, RightLowerArm, -16f);
        // The yaws cancel along the body: hips 6, spine -5, chest -5 and head 4 add up to 0, so
        // the face keeps pointing ahead. Change one and another must make up for it.
        pose.Set(Spine, 3f, -5f * s).Set(Chest, 0, -5f * s).Set(Head, 1f, 4f * s);
        float sway = 2f + style.Sway + 6f * limp;
        pose.Add(Hips, 0, 6f * s, sway * s);
        // The head rolls against the hips. With a limp of 1 and no Sway the hips roll by 8 * s and
        // the head by -8 * s.
        if (limp > 0)
            pose.Add(Head, 0, 0, -limp * 8f * s);
        // Two dips per cycle, one for each step: 0 at p = 0 and 0.5, and 1 at p = 0.25 and 0.75,
        // where the legs are furthest apart.
        float bob = 0.5f - 0.5f * MathF.Cos(Tau * 2f * p);
        pose.MoveHips(0.015f * (style.Sway / 4f) * s, -0.03f * bob * amount - 0.02f * limp * MathF.Max(0, s), 0);
    }

    /// <summary>
    /// Uses the same leg timing as Walk with a wider swing, both thighs held 8 degrees further
    /// forward and knees that bend between 20 and 95 degrees. The yaws of hips, spine, chest and
    /// head again add up to 0.
    /// </summary>
    static void Run(HumanPose pose, float p, MotionStyle style)
    {
        float s = MathF.Sin(Tau * p), c = MathF.Cos(Tau * p);
        float stride = 44f * style.Stride;
        pose.Set(LeftUpperLeg, -stride * s - 8f).Set(RightUpperLeg, stride * s - 8f);
        float kneeL = 20f + 75f * MathF.Max(0, c), kneeR = 20f + 75f * MathF.Max(0, -c);
        pose.Set(LeftLowerLeg, kneeL).Set(RightLowerLeg, kneeR);
        pose.Set(LeftFoot, -10f + 0.2f * kneeL).Set(RightFoot, -10f + 0.2f * kneeR);
        float arm = 42f * style.ArmSwing;
        pose.Pair(LeftUpperArm, RightUpperArm, -10f, 0, -10f).Add(LeftUpperArm, arm * s).Add(RightUpperArm, -arm * s);
        pose.Pair(LeftLowerArm, RightLowerArm, -85f);
        pose.Set(Spine, 12f, -8f * s).Set(Chest, 4f, -6f * s).Set(Head, -8f, 5f * s);
        pose.Add(Hips, 0, 9f * s, (2f + style.Sway) * s);
        float bob = 0.5f - 0.5f * MathF.Cos(Tau * 2f * p);
        // Unlike in Walk, the hips are highest when the legs are furthest apart: the offset runs
        // from -0.07 at bob 0 to -0.01 at bob 1.
        pose.MoveHips(0, -0.07f + 0.06f * bob, 0);
    }

    /// <summary>
    /// side is -1 for left and 1 for right. It reaches only the chest's roll and the head's yaw,
    /// which looks towards the travel; the travel itself comes from the velocity in Describe.
    /// </summary>
    static void Strafe(HumanPose pose, float p, float side)
    {
        float s = MathF.Sin(Tau * p), c = MathF.Cos(Tau * p);
        // legs open and close sideways, each lifting on its own half of the step
        pose.Set(LeftUpperLeg, -6f * MathF.Max(0, c), 0, -10f * (0.5f + 0.5f * s)).Set(RightUpperLeg, -6f * MathF.Max(0, -c), 0, 10f * (0.5f + 0.5f * s));
        pose.Set(LeftLowerLeg, 10f + 25f * MathF.Max(0, c)).Set(RightLowerLeg, 10f + 25f * MathF.Max(0, -c));
        pose.Pair(LeftUpperArm, RightUpperArm, 0, 0, -8f).Pair(LeftLowerArm, RightLowerArm, -15f);
        pose.Set(Chest, 0, 0, -3f * side * s).Set(Head, 0, 8f * side);
        pose.MoveHips(0, -0.02f * (0.5f - 0.5f * MathF.Cos(Tau * 2f * p)), 0);
    }

    /// <summary>
    /// Only the steps and the lean into the turn are posed here. The turning comes from the rate in
    /// Describe, whose sign matches side, so the head looks the way the body goes.
    /// </summary>
    static void Turn(HumanPose pose, float p, float side)
    {
        float s = MathF.Sin(Tau * p), c = MathF.Cos(Tau * p);
        pose.Set(LeftUpperLeg, -10f * s).Set(RightUpperLeg, 10f * s);
        pose.Set(LeftLowerLeg, 6f + 24f * MathF.Max(0, c)).Set(RightLowerLeg, 6f + 24f * MathF.Max(0, -c));
        pose.Pair(LeftUpperArm, RightUpperArm, 0, 0, -8f).Pair(LeftLowerArm, RightLowerArm, -15f);
        // the upper body leads into the turn
        pose.Set(Chest, 0, 10f * side).Set(Head, 0, 14f * side).Set(Hips, 0, 4f * side * s);
        pose.MoveHips(0, -0.015f * (0.5f - 0.5f * MathF.Cos(Tau * 2f * p)), 0);
    }

    /// <summary>
    /// walking is used as a factor: 0 leaves the legs still and lets the chest breathe, 1 adds a
    /// step of 14 degrees either way and stops the breathing.
    /// </summary>
    static void Crouch(HumanPose pose, float p, float walking)
    {
        float s = MathF.Sin(Tau * p), c = MathF.Cos(Tau * p);
        pose.MoveHips(0, -0.42f + 0.01f * s, 0.02f);
        float step = 14f * walking;
        pose.Set(LeftUpperLeg, -70f - step * s).Set(RightUpperLeg, -70f + step * s);
        pose.Set(LeftLowerLeg, 104f + 10f * walking * MathF.Max(0, c)).Set(RightLowerLeg, 104f + 10f * walking * MathF.Max(0, -c));
        // Thigh, knee and foot add up to -70 + 104 - 34 = 0, which keeps the soles level in the
        // still crouch. Changing one angle tilts the feet.
        pose.Pair(LeftFoot, RightFoot, -34f);
        // The head's yaw is half a wave: it rises to 6 degrees at mid-cycle and is back at 0 at
        // the end, so the value still meets at the wrap.
        pose.Set(Spine, 28f).Set(Chest, 8f - 2f * s * (1f - walking)).Set(Neck, -10f).Set(Head, -18f, 6f * MathF.Sin(Tau * p * 0.5f));
        pose.Pair(LeftUpperArm, RightUpperArm, -22f, 0, -6f).Pair(LeftLowerArm, RightLowerArm, -35f);
    }

    static void Crawl(HumanPose pose, float p)
    {
        float s = MathF.Sin(Tau * p), c = MathF.Cos(Tau * p);
        // face down, dragging the body forward on the arms; the legs trail
        pose.Set(Hips, 80f, 0, 4f * s).MoveHips(0, -0.7f, 0);
        // Spine, chest, neck and head bend back by 77 degrees in all against the 80 of the hips,
        // so the face looks ahead and not into the floor.
        pose.Set(Spine, -8f).Set(Chest, -14f).Set(Neck, -20f).Set(Head, -35f, 8f * s);
        pose.Set(LeftUpperArm, -155f + 32f * s, 0, -12f).Set(RightUpperArm, -155f - 32f * s, 0, 12f);
        // Each elbow bends while its own arm draws back: the left while c is above 0, the right
        // while it is below.
        pose.Set(LeftLowerArm, -25f - 25f * MathF.Max(0, c)).Set(RightLowerArm, -25f - 25f * MathF.Max(0, -c));
        pose.Set(LeftUpperLeg, 6f * s, 0, -6f).Set(RightUpperLeg, -6f * s, 0, 6f);
        pose.Set(LeftLowerLeg, 15f).Set(RightLowerLeg, 35f).Pair(LeftFoot, RightFoot, 40f);
    }

    /// <summary>
    /// Takes both fractions: p, which is not wrapped, drives the rise, and phase drives the
    /// shaking. At time = length the rise is therefore still 1. In a length of 2 s it is complete
    /// after 0.5 s.
    /// </summary>
    static void Taunt(HumanPose pose, float p, float phase)
    {
        // rises into the scream over the first quarter, then shakes with it
        float rise = MathUtil.SmoothStep(0, 1, Math.Clamp(p * 4f, 0f, 1f));
        // Nine and seven waves per cycle keep head and chest from shaking in one plain rhythm, yet
        // both close at the wrap.
        float shake = MathF.Sin(Tau * phase * 9f), shake2 = MathF.Sin(Tau * phase * 7f + 1.3f);
        pose.Set(Spine, -8f * rise).Set(Chest, (-18f + 3f * shake) * rise).Set(Neck, -12f * rise).Set(Head, (-30f + 4f * shake2) * rise, 0, 4f * shake * rise);
        pose.Pair(LeftShoulder, RightShoulder, 0, 0, 10f * rise);
        pose.Pair(LeftUpperArm, RightUpperArm, -25f * rise, 0, -100f * rise + 3f * shake).Pair(LeftLowerArm, RightLowerArm, -35f * rise);
        pose.Pair(LeftHand, RightHand, 0, 0, -25f * rise);
        pose.Pair(LeftUpperLeg, RightUpperLeg, -8f * rise, 0, -9f * rise).Pair(LeftLowerLeg, RightLowerLeg, 16f * rise).Pair(LeftFoot, RightFoot, -6f * rise, 0, 9f * rise);
        pose.MoveHips(0, -0.06f * rise, 0);
    }

    static void Feeding(HumanPose pose, float p)
    {
        // tear runs at twice the rate of s, so the head and chest pull twice while the arms trade
        // places once.
        float s = MathF.Sin(Tau * p), tear = MathF.Sin(Tau * p * 2f);
        pose.MoveHips(0, -0.45f, -0.05f).Set(Hips, 12f);
        pose.Pair(LeftUpperLeg, RightUpperLeg, -24f, 0, -8f).Pair(LeftLowerLeg, RightLowerLeg, 100f).Pair(LeftFoot, RightFoot, 10f);
        pose.Set(Spine, 35f).Set(Chest, 22f + 4f * tear).Set(Neck, 10f).Set(Head, 20f + 12f * tear, 8f * s);
        pose.Set(LeftUpperArm, -55f + 14f * s, 0, -10f).Set(RightUpperArm, -55f - 14f * s, 0, 10f);
        pose.Set(LeftLowerArm, -55f - 10f * tear).Set(RightLowerArm, -55f + 10f * tear);
    }

    static void Scare(HumanPose pose, float p)
    {
        // Ten whole waves in a cycle of 1.6 s make about six tremors a second.
        float tremble = MathF.Sin(Tau * p * 10f);
        pose.MoveHips(0, -0.12f, -0.04f);
        pose.Pair(LeftUpperLeg, RightUpperLeg, -26f, 0, -4f).Pair(LeftLowerLeg, RightLowerLeg, 44f).Pair(LeftFoot, RightFoot, -16f);
        pose.Set(Spine, 28f, 0, 1.5f * tremble).Set(Chest, 16f).Set(Neck, 10f).Set(Head, 18f, -10f);
        // forearms up before the face
        pose.Pair(LeftUpperArm, RightUpperArm, -115f + 2f * tremble, 0, 18f).Pair(LeftLowerArm, RightLowerArm, -115f);
    }

    static void Drag(HumanPose pose, float p)
    {
        float s = MathF.Sin(Tau * p), c = MathF.Cos(Tau * p);
        // walking backwards, bent over, both hands pulling low in front
        pose.Set(LeftUpperLeg, 16f * s - 10f).Set(RightUpperLeg, -16f * s - 10f);
        pose.Set(LeftLowerLeg, 20f + 30f * MathF.Max(0, -c)).Set(RightLowerLeg, 20f + 30f * MathF.Max(0, c));
        pose.Set(Spine, 32f, 4f * s).Set(Chest, 10f).Set(Head, -20f);
        pose.Pair(LeftUpperArm, RightUpperArm, -70f + 6f * s, 0, 6f).Pair(LeftLowerArm, RightLowerArm, -12f);
        // The hips sink from -0.1 to -0.12 twice per cycle. The backward travel is not in the
        // pose; it comes from the velocity of -0.6 in Describe.
        pose.MoveHips(0, -0.1f - 0.02f * (0.5f - 0.5f * MathF.Cos(Tau * 2f * p)), -0.05f);
    }

    static void AttackFloor(HumanPose pose, float p)
    {
        // kneeling over a body, stabbing down with the right arm once per cycle
        float raise = MathUtil.SmoothStep(0, 1, Math.Clamp(p / 0.55f, 0f, 1f));
        // The stab starts where the raise ends and takes 0.12 of the cycle against 0.55 for the
        // raise, which makes it a sharp blow.
        float stab = MathUtil.SmoothStep(0, 1, Math.Clamp((p - 0.55f) / 0.12f, 0f, 1f));
        // The upper arm goes from -40 at the start to -160 at p = 0.55, and to -35 from p = 0.67
        // on.
        float arm = -40f - 120f * raise + 125f * stab;
        pose.MoveHips(0, -0.45f, 0).Set(Hips, 10f);
        pose.Pair(LeftUpperLeg, RightUpperLeg, -20f, 0, -8f).Pair(LeftLowerLeg, RightLowerLeg, 100f).Pair(LeftFoot, RightFoot, 10f);
        pose.Set(Spine, 25f + 12f * stab).Set(Chest, 10f + 8f * stab, -15f * raise + 20f * stab).Set(Head, 15f);
        pose.Set(RightUpperArm, arm, 0, 12f).Set(RightLowerArm, -50f + 40f * stab);
        pose.Set(LeftUpperArm, -50f, 0, -15f).Set(LeftLowerArm, -40f);
    }

    /// <summary>
    /// Poses only shoulders, arms and hands; the other bones stay at rest. Breathing moves the
    /// upper arms by 1.5 degrees either way.
    /// </summary>
    static void Arms(HumanPose pose, float p, bool walking)
    {
        float b = MathF.Sin(Tau * p);
        // held in front of the camera: the right hand forward, the left a little lower and closer
        pose.Set(RightUpperArm, -72f + 1.5f * b, 0, -14f).Set(RightLowerArm, -38f).Set(RightHand, 8f);
        pose.Set(LeftUpperArm, -64f + 1.5f * b, 0, 16f).Set(LeftLowerArm, -44f).Set(LeftHand, 8f);
        if (walking)
        {
            float step = MathF.Sin(Tau * p * 2f), sway = MathF.Sin(Tau * p);
            // Added to the held pose, so the arms bob around it twice per cycle, once for each
            // step, while the shoulders sway once.
            pose.AddPair(LeftUpperArm, RightUpperArm, 3.5f * step);
            pose.Pair(LeftShoulder, RightShoulder, 0, 3f * sway, 1.5f * step);
        }
    }

    // ---- key poses ----

    static HumanPose P() => new();

    /// <summary>
    /// Finds the first key at or after u and blends to it from the key before. The table needs at
    /// least one key, with times in rising order. In HitKeys, u = 0.09 lies between 0 and 0.18, so
    /// k is 0.5 and the pose is half of the recoil.
    /// </summary>
    static void Keys(HumanPose pose, (float t, HumanPose pose)[] keys, float u)
    {
        if (u <= keys[0].t)
        {
            // The key is copied into the caller's pose because Upright may add to that pose
            // afterwards, and the shared key must stay as it is.
            pose.CopyFrom(keys[0].pose);
            return;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (u <= keys[i].t)
            {
                float span = keys[i].t - keys[i - 1].t;
                float k = span > 0 ? (u - keys[i - 1].t) / span : 1f;
                // Smoothing slows the movement to a stop at each key, so a table with many close
                // keys looks halting.
                pose.Lerp(keys[i - 1].pose, keys[i].pose, MathUtil.SmoothStep(0, 1, k));
                return;
            }
        }
        pose.CopyFrom(keys[^1].pose);
    }

    /// <summary>
    /// Must stand above AttackKeys: static fields are filled in text order, and the table would
    /// otherwise hold null.
    /// </summary>
    static readonly HumanPose Guard = P().Pair(LeftUpperArm, RightUpperArm, -40f, 0, -8f).Pair(LeftLowerArm, RightLowerArm, -30f);

    /// <summary>
    /// Starts and ends on Guard so that the looped attack joins up. With a length of 1.3 s the arm
    /// is drawn back at 0.455 s and the blow lands forward at 0.715 s. A bone that a key leaves out
    /// is at rest there and blends back towards it.
    /// </summary>
    static readonly (float, HumanPose)[] AttackKeys =
    [
        (0f, Guard),
        (0.35f, P().Set(RightUpperArm, -155f, 0, 30f).Set(RightLowerArm, -55f).Set(LeftUpperArm, -70f, 0, -20f).Set(LeftLowerArm, -40f)
            .Set(Chest, -4f, -28f).Set(Spine, -8f).Set(Head, -10f, 10f).Set(RightUpperLeg, 10f).Set(LeftUpperLeg, -8f)),
        (0.55f, P().Set(RightUpperArm, -25f, 0, -18f).Set(RightLowerArm, -10f).Set(LeftUpperArm, -25f, 0, -10f).Set(LeftLowerArm, -20f)
            .Set(Chest, 8f, 32f).Set(Spine, 22f).Set(Head, 12f, -8f).Set(LeftUpperLeg, -25f).Set(LeftLowerLeg, 28f).Set(RightUpperLeg, 14f).Set(RightLowerLeg, 10f)
            .MoveHips(0, -0.06f, 0.08f)),
        (0.72f, P().Set(RightUpperArm, -12f, 0, -28f).Set(RightLowerArm, -15f).Set(LeftUpperArm, -30f, 0, -12f).Set(LeftLowerArm, -25f)
            .Set(Chest, 10f, 34f).Set(Spine, 24f).Set(Head, 10f, -8f).Set(LeftUpperLeg, -25f).Set(LeftLowerLeg, 28f).Set(RightUpperLeg, 14f).Set(RightLowerLeg, 10f)
            .MoveHips(0, -0.06f, 0.08f)),
        (1f, Guard),
    ];

    /// <summary>
    /// The recoil takes 0.18 * 0.6 = 0.108 s and the return the rest of the time, so the hit is
    /// sudden and the recovery slow.
    /// </summary>
    static readonly (float, HumanPose)[] HitKeys =
    [
        (0f, P()),
        (0.18f, P().Set(Spine, -16f).Set(Chest, -10f, 8f).Set(Head, -25f, -12f).Pair(LeftUpperArm, RightUpperArm, -45f, 0, -30f).Pair(LeftLowerArm, RightLowerArm, -40f)
            .Pair(LeftUpperLeg, RightUpperLeg, 8f).Set(LeftLowerLeg, 15f).MoveHips(0, -0.03f, -0.06f)),
        (1f, P()),
    ];

    /// <summary>
    /// Ends the backward fall and begins GetUpBackKeys, so a change here alters both. It must be
    /// declared before those two tables.
    /// </summary>
    static readonly HumanPose LyingBack = P().Set(Hips, -90f).MoveHips(0, -0.82f, 0)
        .Pair(LeftUpperLeg, RightUpperLeg, -4f, 0, -9f).Pair(LeftLowerLeg, RightLowerLeg, 6f).Pair(LeftFoot, RightFoot, 20f)
        .Pair(LeftUpperArm, RightUpperArm, -8f, 0, -62f).Pair(LeftLowerArm, RightLowerArm, -28f).Set(Head, -4f, 38f);

    /// <summary>
    /// Plays the same part for DeadFrontKeys and GetUpFrontKeys, with the hips tipped forward by 90
    /// degrees.
    /// </summary>
    static readonly HumanPose LyingFront = P().Set(Hips, 90f).MoveHips(0, -0.8f, 0)
        .Pair(LeftUpperLeg, RightUpperLeg, 4f, 0, -7f).Set(LeftLowerLeg, 30f).Set(RightLowerLeg, 8f).Pair(LeftFoot, RightFoot, 50f)
        .Set(LeftUpperArm, -110f, 0, -40f).Set(LeftLowerArm, -70f).Set(RightUpperArm, -10f, 0, 20f).Set(RightLowerArm, -15f)
        .Set(Head, -10f, -75f);

    /// <summary>
    /// The knees give way first, then the hips tip back. At 0.8 they are at -93 degrees and -0.84,
    /// slightly past the lying pose, and settle to -90 and -0.82 by the end. Evaluate's clamped u
    /// then holds that last key.
    /// </summary>
    static readonly (float, HumanPose)[] DeadKeys =
    [
        (0f, P()),
        (0.25f, P().MoveHips(0, -0.25f, -0.05f).Pair(LeftUpperLeg, RightUpperLeg, -30f).Pair(LeftLowerLeg, RightLowerLeg, 55f).Set(Spine, -12f).Set(Head, -22f)
            .Pair(LeftUpperArm, RightUpperArm, -20f, 0, -40f).Pair(LeftLowerArm, RightLowerArm, -30f)),
        (0.62f, P().Set(Hips, -58f).MoveHips(0, -0.62f, -0.2f).Pair(LeftUpperLeg, RightUpperLeg, -38f).Pair(LeftLowerLeg, RightLowerLeg, 30f).Set(Spine, -6f).Set(Head, -30f)
            .Pair(LeftUpperArm, RightUpperArm, -40f, 0, -75f).Pair(LeftLowerArm, RightLowerArm, -20f)),
        (0.8f, P().Set(Hips, -93f).MoveHips(0, -0.84f, -0.25f).Pair(LeftUpperLeg, RightUpperLeg, -10f, 0, -9f).Pair(LeftLowerLeg, RightLowerLeg, 10f).Set(Head, 5f, 20f)
            .Pair(LeftUpperArm, RightUpperArm, -10f, 0, -70f).Pair(LeftLowerArm, RightLowerArm, -20f)),
        (1f, Shift(LyingBack, new Vector3(0, 0, -0.25f))),
    ];

    /// <summary>
    /// The body folds at the knees, then tips over them: the hips are at 60 degrees at 0.65 and at
    /// 90 at the end, 0.25 further forward than at the start.
    /// </summary>
    static readonly (float, HumanPose)[] DeadFrontKeys =
    [
        (0f, P()),
        (0.3f, P().MoveHips(0, -0.3f, 0.05f).Pair(LeftUpperLeg, RightUpperLeg, -20f).Pair(LeftLowerLeg, RightLowerLeg, 70f).Set(Spine, 30f).Set(Head, 20f)
            .Pair(LeftUpperArm, RightUpperArm, -60f, 0, -10f).Pair(LeftLowerArm, RightLowerArm, -30f)),
        (0.65f, P().Set(Hips, 60f).MoveHips(0, -0.6f, 0.2f).Pair(LeftUpperLeg, RightUpperLeg, -10f).Pair(LeftLowerLeg, RightLowerLeg, 40f).Set(Spine, 10f).Set(Head, -20f)
            .Pair(LeftUpperArm, RightUpperArm, -120f, 0, -20f).Pair(LeftLowerArm, RightLowerArm, -40f)),
        (1f, Shift(LyingFront, new Vector3(0, 0, 0.25f))),
    ];

    /// <summary>
    /// Goes from lying to sitting up, a deep squat, a half-crouch and the rest pose. At 0.76 thigh,
    /// knee and foot add up to -60 + 85 - 25 = 0, so the soles are level for the final push.
    /// </summary>
    static readonly (float, HumanPose)[] GetUpBackKeys =
    [
        (0f, LyingBack),
        (0.28f, P().Set(Hips, -25f).MoveHips(0, -0.76f, 0).Pair(LeftUpperLeg, RightUpperLeg, -70f, 0, -6f).Pair(LeftLowerLeg, RightLowerLeg, 25f)
            .Set(Spine, 35f).Set(Chest, 15f).Set(Head, -10f).Pair(LeftUpperArm, RightUpperArm, 30f, 0, -25f).Pair(LeftLowerArm, RightLowerArm, -10f)),
        (0.52f, P().Set(Hips, 5f).MoveHips(0, -0.62f, 0.1f).Pair(LeftUpperLeg, RightUpperLeg, -115f, 0, -10f).Pair(LeftLowerLeg, RightLowerLeg, 140f).Pair(LeftFoot, RightFoot, -25f)
            .Set(Spine, 40f).Set(Chest, 15f).Set(Head, -25f).Pair(LeftUpperArm, RightUpperArm, -45f, 0, -10f).Pair(LeftLowerArm, RightLowerArm, -30f)),
        (0.76f, P().MoveHips(0, -0.3f, 0.05f).Pair(LeftUpperLeg, RightUpperLeg, -60f).Pair(LeftLowerLeg, RightLowerLeg, 85f).Pair(LeftFoot, RightFoot, -25f)
            .Set(Spine, 38f).Set(Chest, 8f).Set(Head, -20f).Pair(LeftUpperArm, RightUpperArm, -30f, 0, -8f).Pair(LeftLowerArm, RightLowerArm, -25f)),
        (1f, P()),
    ];

    /// <summary>
    /// Pushes up on the arms, kneels at 0.55, then brings the left leg forward alone at 0.8 while
    /// the right knee stays bent behind.
    /// </summary>
    static readonly (float, HumanPose)[] GetUpFrontKeys =
    [
        (0f, LyingFront),
        (0.3f, P().Set(Hips, 62f).MoveHips(0, -0.6f, 0).Pair(LeftUpperLeg, RightUpperLeg, 10f, 0, -6f).Pair(LeftLowerLeg, RightLowerLeg, 30f)
            .Set(Spine, -10f).Set(Head, -40f).Pair(LeftUpperArm, RightUpperArm, -95f, 0, -10f).Pair(LeftLowerArm, RightLowerArm, -10f)),
        (0.55f, P().Set(Hips, 20f).MoveHips(0, -0.46f, 0).Pair(LeftUpperLeg, RightUpperLeg, -20f, 0, -6f).Pair(LeftLowerLeg, RightLowerLeg, 92f).Pair(LeftFoot, RightFoot, 30f)
            .Set(Spine, 30f).Set(Head, -30f).Pair(LeftUpperArm, RightUpperArm, -60f, 0, -10f).Pair(LeftLowerArm, RightLowerArm, -20f)),
        (0.8f, P().Set(Hips, 8f).MoveHips(0, -0.25f, 0.05f).Set(LeftUpperLeg, -85f).Set(LeftLowerLeg, 85f).Set(RightUpperLeg, -8f).Set(RightLowerLeg, 65f)
            .Set(Spine, 30f).Set(Head, -20f).Pair(LeftUpperArm, RightUpperArm, -35f, 0, -10f).Pair(LeftLowerArm, RightLowerArm, -25f)),
        (1f, P()),
    ];

    /// <summary>
    /// Crouches at 0.16 s, stretches at 0.36 s and absorbs the landing at 0.64 s of the 0.8 s
    /// length. The hips rise by only 0.08 and Describe gives no velocity, so the pose does not
    /// carry the body upwards.
    /// </summary>
    static readonly (float, HumanPose)[] JumpKeys =
    [
        (0f, P()),
        (0.2f, P().MoveHips(0, -0.15f, 0).Pair(LeftUpperLeg, RightUpperLeg, -35f).Pair(LeftLowerLeg, RightLowerLeg, 65f).Pair(LeftFoot, RightFoot, -30f).Set(Spine, 18f)
            .Pair(LeftUpperArm, RightUpperArm, 30f, 0, -6f)),
        (0.45f, P().MoveHips(0, 0.08f, 0).Pair(LeftUpperLeg, RightUpperLeg, -15f).Pair(LeftLowerLeg, RightLowerLeg, 30f).Pair(LeftFoot, RightFoot, 25f)
            .Pair(LeftUpperArm, RightUpperArm, -150f, 0, -15f).Pair(LeftLowerArm, RightLowerArm, -20f)),
        (0.8f, P().MoveHips(0, -0.12f, 0).Pair(LeftUpperLeg, RightUpperLeg, -30f).Pair(LeftLowerLeg, RightLowerLeg, 55f).Pair(LeftFoot, RightFoot, -25f).Set(Spine, 14f)
            .Pair(LeftUpperArm, RightUpperArm, -30f, 0, -20f)),
        (1f, P()),
    ];

    /// <summary>
    /// Works on a copy because the lying poses are also the first keys of the get-up tables. For
    /// DeadKeys the hip offset (0, -0.82, 0) becomes (0, -0.82, -0.25), and LyingBack itself stays
    /// where it is.
    /// </summary>
    static HumanPose Shift(HumanPose pose, Vector3 hips)
    {
        var copy = new HumanPose();
        copy.CopyFrom(pose);
        copy.Hips += hips;
        return copy;
    }
}
