using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Analytic inverse kinematics for a limb of two bones (upper arm and forearm, thigh and shin) and for turning a
/// head toward a point. Works on world rotations of the transforms, after the animated pose was written.
/// </summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Bends and turns the limb so <paramref name="end"/> reaches <paramref name="target"/> (or points at it when out of
    /// reach). <paramref name="bendHint"/> is the world direction the middle joint should bend toward when the limb is
    /// straight. <paramref name="weight"/> blends from the animated pose (0) to the solved one (1).
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint, float weight)
    {
        if (weight <= 0f)
            return;
        weight = MathF.Min(weight, 1f);
        var upperStart = upper.Rotation;
        var lowerStart = lower.Rotation;

        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float lab = Vector3.Distance(a, b);
        float lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f)
            return;
        float reach = lab + lcb;
        float lat = Math.Clamp(Vector3.Distance(a, target), 1e-4f, reach * 0.9999f);

        var ac = c - a;
        var ab = b - a;
        var bc = c - b;

        // the bend plane: the limb's own, or the hint's when the limb is straight
        var axis = Vector3.Cross(ac, ab);
        if (axis.LengthSquared() < 1e-10f)
            axis = Vector3.Cross(ac, bendHint);
        if (axis.LengthSquared() < 1e-10f)
            axis = Vector3.Cross(ac, Vector3.UnitZ);
        if (axis.LengthSquared() < 1e-10f)
            axis = Vector3.UnitX;
        axis = Vector3.Normalize(axis);

        float lac = ac.Length();
        float angleA0 = Acos(Vector3.Dot(ac, ab) / (lac * lab));
        float angleB0 = Acos(Vector3.Dot(-ab, bc) / (lab * lcb));
        float angleA1 = Acos((lcb * lcb - lab * lab - lat * lat) / (-2f * lab * lat));
        float angleB1 = Acos((lat * lat - lab * lab - lcb * lcb) / (-2f * lab * lcb));

        // open the middle joint, then swing the whole limb so the end lies on the line to the target
        lower.Rotation = Quaternion.CreateFromAxisAngle(axis, angleB1 - angleB0) * lower.Rotation;
        upper.Rotation = Quaternion.CreateFromAxisAngle(axis, angleA1 - angleA0) * upper.Rotation;
        var reached = end.Position - a;
        upper.Rotation = MathUtil.FromToRotation(reached, target - a) * upper.Rotation;

        if (weight < 1f)
        {
            var upperSolved = upper.Rotation;
            var lowerSolved = lower.Rotation;
            upper.Rotation = Quaternion.Slerp(upperStart, upperSolved, weight);
            lower.Rotation = Quaternion.Slerp(lowerStart, lowerSolved, weight);
        }
    }

    /// <summary>Turns <paramref name="bone"/> so its forward (+Z) points toward <paramref name="target"/>, by up to <paramref name="maxAngle"/> degrees.</summary>
    public static void LookAt(Transform bone, Vector3 target, float weight, float maxAngle)
    {
        if (weight <= 0f)
            return;
        var forward = bone.Forward;
        var wanted = target - bone.Position;
        if (wanted.LengthSquared() < 1e-8f)
            return;
        var turn = MathUtil.FromToRotation(forward, wanted);
        float angle = MathUtil.Angle(forward, wanted);
        if (angle > maxAngle && angle > 1e-3f)
            turn = Quaternion.Slerp(Quaternion.Identity, turn, maxAngle / angle);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, MathF.Min(weight, 1f)) * bone.Rotation;
    }

    static float Acos(float x) => MathF.Acos(Math.Clamp(x, -1f, 1f));
}
