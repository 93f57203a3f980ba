using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A procedural pose: per bone, Euler degrees turned from the rig's rest pose, and the hips' offset from rest in
/// the units of the standard skeleton (0.95 m hips).
/// </summary>
public sealed class HumanPose
{
    public readonly Vector3[] Bones = new Vector3[HumanoidRig.BoneCount];
    public Vector3 Hips;

    public void Clear()
    {
        Array.Clear(Bones);
        Hips = default;
    }

    public HumanPose Set(HumanBone bone, float x, float y = 0, float z = 0)
    {
        Bones[(int)bone] = new Vector3(x, y, z);
        return this;
    }

    public HumanPose Add(HumanBone bone, float x, float y = 0, float z = 0)
    {
        Bones[(int)bone] += new Vector3(x, y, z);
        return this;
    }

    /// <summary>Sets a left/right pair: the right side mirrors yaw and roll.</summary>
    public HumanPose Pair(HumanBone left, HumanBone right, float x, float y = 0, float z = 0)
    {
        Bones[(int)left] = new Vector3(x, y, z);
        Bones[(int)right] = new Vector3(x, -y, -z);
        return this;
    }

    public HumanPose AddPair(HumanBone left, HumanBone right, float x, float y = 0, float z = 0)
    {
        Bones[(int)left] += new Vector3(x, y, z);
        Bones[(int)right] += new Vector3(x, -y, -z);
        return this;
    }

    public HumanPose MoveHips(float x, float y, float z)
    {
        Hips = new Vector3(x, y, z);
        return this;
    }

    public Vector3 this[HumanBone bone] => Bones[(int)bone];

    public void CopyFrom(HumanPose other)
    {
        Array.Copy(other.Bones, Bones, Bones.Length);
        Hips = other.Hips;
    }

    /// <summary>This pose becomes the blend of <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void Lerp(HumanPose a, HumanPose b, float t)
    {
        for (int i = 0; i < Bones.Length; i++)
            Bones[i] = Vector3.Lerp(a.Bones[i], b.Bones[i], t);
        Hips = Vector3.Lerp(a.Hips, b.Hips, t);
    }
}
