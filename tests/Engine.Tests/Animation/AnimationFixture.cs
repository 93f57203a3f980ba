/*
 * Writes animation YAML into a test host's content folder and builds a small humanoid that plays
 * it. Tests write clips with Clip, load a graph through Controller, pass it to Character, then
 * advance time with Frames. The one TestHost behind these steps is owned here and goes away with
 * Dispose, so a test keeps its fixture in a using for as long as it touches the objects.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

/// <summary>A headless host with animation content written to a temporary folder, and a small humanoid built in code.</summary>
public sealed class AnimationFixture : IDisposable
{
    public TestHost Test { get; } = new();
    public EngineHost Host => Test.Host;

    public AnimationControllerAsset Controller(string yaml, string name = "Test")
    {
        // The file has to exist before the load below looks it up by the same name.
        Test.Write($"Resources/Animation/{name}.yaml", yaml);
        return Host.Resources.Load<AnimationControllerAsset>($"Animation/{name}")!;
    }

    public void Clip(string name, string yaml) => Test.Write($"Resources/Animation/Clips/{name}.yaml", yaml);

    /// <summary>A standard skeleton (hips 0.95 m) under a root at the origin facing +Z, with a controller.</summary>
    public AnimationController Character(AnimationControllerAsset asset, string name = "Body")
    {
        var root = BuildRig(name);
        var c = root.AddComponent<AnimationController>();
        c.Controller = asset;
        return c;
    }

    /// <summary>
    /// Offsets are local to the parent, so world heights add up: hips 0.95, chest 1.25, upper arms
    /// 1.42, and feet 0.95 - 0.05 - 0.42 - 0.42 = 0.06. LimbGoalTests depends on the arm lengths
    /// 0.28 and 0.26.
    /// </summary>
    public static SceneObject BuildRig(string name)
    {
        var root = new SceneObject(name);
        root.AddComponent<HumanoidRig>();
        Transform Bone(string bone, Transform parent, float x, float y, float z)
        {
            var o = new SceneObject(bone);
            o.Transform.SetParent(parent, keepWorld: false);
            o.Transform.LocalPosition = new Vector3(x, y, z);
            return o.Transform;
        }
        var hips = Bone("Hips", root.Transform, 0, 0.95f, 0);
        var spine = Bone("Spine", hips, 0, 0.12f, 0);
        var chest = Bone("Chest", spine, 0, 0.18f, 0);
        var neck = Bone("Neck", chest, 0, 0.22f, 0);
        Bone("Head", neck, 0, 0.1f, 0);
        // The sign mirrors the X offsets, putting left limbs at negative X.
        foreach (var (side, sx) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var shoulder = Bone(side + "Shoulder", chest, 0.08f * sx, 0.17f, 0);
            var upper = Bone(side + "UpperArm", shoulder, 0.12f * sx, 0, 0);
            var lower = Bone(side + "LowerArm", upper, 0, -0.28f, 0);
            Bone(side + "Hand", lower, 0, -0.26f, 0);
            var thigh = Bone(side + "UpperLeg", hips, 0.1f * sx, -0.05f, 0);
            var shin = Bone(side + "LowerLeg", thigh, 0, -0.42f, 0);
            Bone(side + "Foot", shin, 0, -0.42f, 0);
        }
        return root;
    }

    public void Frames(int n, float dt = 0.02f) => Test.Frames(n, dt);

    public void Dispose() => Test.Dispose();
}
