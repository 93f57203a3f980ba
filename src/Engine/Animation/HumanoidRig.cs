using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The skeleton of a humanoid character: child objects named after <see cref="HumanBone"/> values somewhere below
/// this object. Ragdolls, get-up blends and look-at code read and overwrite the bones through <see cref="GetBone"/>;
/// procedural motions turn them relative to the pose the prefab gives them.
/// </summary>
public sealed class HumanoidRig : Behaviour
{
    /// <summary>Hip height of the skeleton the procedural motions are authored for; other heights scale their offsets.</summary>
    public const float StandardHipHeight = 0.95f;

    static readonly HumanBone[] allBones = Enum.GetValues<HumanBone>();
    public static ReadOnlySpan<HumanBone> AllBones => allBones;
    public static int BoneCount => allBones.Length;

    readonly Transform?[] bones = new Transform?[allBones.Length];
    bool found;
    float hipHeight = StandardHipHeight;

    /// <summary>The bone's transform, or null when the skeleton lacks it (first-person arms have no legs).</summary>
    public Transform? GetBone(HumanBone bone)
    {
        EnsureFound();
        return bones[(int)bone];
    }

    /// <summary>Rest height of the hips above the rig's root, read when the bones were found.</summary>
    public float HipHeight
    {
        get { EnsureFound(); return hipHeight; }
    }

    /// <summary>How much larger this skeleton is than the standard one.</summary>
    public float Proportion => HipHeight / StandardHipHeight;

    /// <summary>Number of bones the skeleton has.</summary>
    public int FoundBoneCount
    {
        get
        {
            EnsureFound();
            int n = 0;
            for (int i = 0; i < bones.Length; i++)
                if (bones[i] != null)
                    n++;
            return n;
        }
    }

    /// <summary>Looks the bones up again (after the hierarchy changed).</summary>
    public void Rebind()
    {
        found = false;
        EnsureFound();
    }

    /// <summary>Midpoint of the feet in world space (the hips when there are no feet).</summary>
    public Vector3 FeetMidpoint()
    {
        var l = GetBone(HumanBone.LeftFoot);
        var r = GetBone(HumanBone.RightFoot);
        if (l != null && r != null)
            return (l.Position + r.Position) * 0.5f;
        return GetBone(HumanBone.Hips)?.Position ?? Transform.Position;
    }

    void EnsureFound()
    {
        if (found)
            return;
        found = true;
        for (int i = 0; i < allBones.Length; i++)
            bones[i] = Transform.FindDeep(allBones[i].ToString());
        var hips = bones[(int)HumanBone.Hips];
        if (hips != null)
        {
            // measured in the rig's own space, so a scaled character root does not change it
            float h = Transform.InverseTransformPoint(hips.Position).Y;
            hipHeight = h > 0.05f ? h : StandardHipHeight;
        }
    }
}
