/*
 * Builds bodies from HumanoidBody settings in YAML and checks the skeleton, shapes and materials
 * that come out. Body writes a prefab around the given fields and instantiates it; the tests then
 * look parts up by name or bones through HumanoidRig. The materials the fields refer to are
 * written in the constructor, before any prefab is loaded. Warnings and errors logged on the
 * test's thread collect in problems, which is expected to be empty except where a refusal is being
 * tested.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

public sealed class HumanoidBodyTests : IDisposable
{
    readonly TestHost t = new();
    readonly List<string> problems = new();
    readonly int thread = Environment.CurrentManagedThreadId;

    public HumanoidBodyTests()
    {
        t.Write("Resources/Materials/Skin.yaml", "color: \"#caa386\"");
        t.Write("Resources/Materials/Cloth.yaml", "color: \"#334455\"");
        t.Write("Resources/Materials/Jeans.yaml", "color: \"#223366\"");
        t.Write("Resources/Materials/Steel.yaml", "color: \"#aaaaaa\"");
        EngineLog.Written += Collect;
    }

    /// <summary>
    /// The log event is shared by the process, so the thread check keeps out messages from tests
    /// running in parallel.
    /// </summary>
    void Collect(LogLevel level, string message)
    {
        if (level != LogLevel.Info && Environment.CurrentManagedThreadId == thread)
            problems.Add(message);
    }

    public void Dispose()
    {
        // Unsubscribing keeps the static event from holding on to this instance and leaves out
        // messages from the host's shutdown.
        EngineLog.Written -= Collect;
        t.Dispose();
    }

    /// <summary>
    /// The fields are pasted under HumanoidBody as they are, so each line needs four spaces of
    /// indentation, or the YAML puts it in the wrong place. Each call writes the same file name, so
    /// a test uses this once.
    /// </summary>
    SceneObject Body(string fields)
    {
        t.Write("Prefabs/Body.yaml", $"name: Body\ncomponents:\n  HumanoidBody:\n{fields}\n  HumanoidRig: {{}}\n");
        return t.Host.Resources.LoadPrefab("Body")!.Instantiate();
    }

    /// <summary>
    /// Finds the part at any depth by name; a missing part, renderer or material ends the test with
    /// a null reference.
    /// </summary>
    static string Material(SceneObject body, string part) =>
        body.Transform.FindDeep(part)!.GetComponent<MeshRenderer>()!.Material!.AssetName;

    [Theory]
    [InlineData(1.6f, 0.85f)]
    [InlineData(1.8f, 1f)]
    [InlineData(2.1f, 1.5f)]
    public void Every_bone_is_built_in_proportion_with_the_soles_on_the_ground_and_the_head_at_the_height(float height, float build)
    {
        var body = Body($"    height: {height}\n    build: {build}\n    skin: Materials/Skin");
        var rig = body.GetComponent<HumanoidRig>()!;
        Assert.Equal(HumanoidRig.BoneCount, rig.FoundBoneCount);
        // The proportions are those of a 1.8 m body with hips at 0.95, scaled by height: 1.6 m
        // gives 0.844 and 2.1 m gives 1.108.
        Assert.Equal(0.95f * height / 1.8f, rig.HipHeight, 3);

        // Starting from the opposite extremes lets the first renderer set both values. Half the
        // height is the full Y scale for capsules and cylinders, which are two units tall, and
        // half of it for the other shapes.
        float sole = float.MaxValue, top = float.MinValue;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            float half = r.Shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? 1f : 0.5f;
            sole = MathF.Min(sole, r.Transform.Position.Y - half * r.Transform.LossyScale.Y);
            top = MathF.Max(top, r.Transform.Position.Y + half * r.Transform.LossyScale.Y);
        }
        Assert.Equal(0f, sole, 2);
        Assert.InRange(top, height - 0.08f, height + 0.05f);
        // the build widens the body, not its height
        float shoulders = rig.GetBone(HumanBone.RightUpperArm)!.Position.X - rig.GetBone(HumanBone.LeftUpperArm)!.Position.X;
        // Upper arms are 0.4 apart at 1.8 m and build 1. At 2.1 m and build 1.5 that becomes 0.4 *
        // 1.167 * 1.5 = 0.7.
        Assert.Equal(0.4f * height / 1.8f * build, shoulders, 3);
        Assert.Empty(problems);
    }

    [Fact]
    public void Clothes_skirts_sleeves_recolours_hidden_parts_and_mirrored_extras_dress_the_body()
    {
        // The closing quotes set how much indentation is stripped, which leaves the four spaces
        // that Body needs.
        var body = Body("""
                skin: Materials/Skin
                top: Materials/Cloth
                sleeves: None
                bottom: Materials/Jeans
                skirt: Flared
                hairStyle: Bun
                recolor: [ { part: LeftShin, material: Materials/Cloth } ]
                hide: [Nose]
                extras: [ { name: LeftHandcuff, bone: LeftHand, shape: Cylinder, position: [0.01, 0.02, 0], scale: [0.08, 0.02, 0.08], material: Materials/Steel, mirror: true } ]
            """);
        Assert.Equal("Materials/Cloth", Material(body, "Torso"));
        Assert.Equal("Materials/Skin", Material(body, "LeftBicep")); // no sleeves
        Assert.Equal("Materials/Jeans", Material(body, "Skirt"));
        Assert.Equal("Materials/Skin", Material(body, "RightThigh")); // bare legs under a skirt
        // The recolour wins over the bare skin the legs otherwise get under a skirt.
        Assert.Equal("Materials/Cloth", Material(body, "LeftShin"));
        Assert.Null(body.Transform.FindDeep("Nose"));
        Assert.NotNull(body.Transform.FindDeep("Bun"));

        // Only the left cuff is written in the prefab. Mirroring adds the right one by swapping
        // Left for Right in the name and the bone and negating X, so 0.01 becomes -0.01.
        var left = body.Transform.FindDeep("LeftHandcuff")!;
        var right = body.Transform.FindDeep("RightHandcuff")!;
        Assert.Equal("LeftHand", left.Parent!.Name);
        Assert.Equal("RightHand", right.Parent!.Name);
        Assert.Equal(new Vector3(-0.01f, 0.02f, 0), right.LocalPosition);
        Assert.Equal("Materials/Steel", Material(body, "RightHandcuff"));
        Assert.Empty(problems);
    }

    [Fact]
    public void First_person_arms_hang_from_a_pivot_with_sleeves_cuffs_fingers_and_an_item_socket()
    {
        var arms = Body("    armsOnly: true\n    shoulderPosition: [0.2, -0.24, -0.14]\n    sleeves: Long\n    detailedHands: true\n    top: Materials/Cloth\n    skin: Materials/Skin");
        var rig = arms.GetComponent<HumanoidRig>()!;
        Assert.Equal(8, rig.FoundBoneCount); // shoulders, upper and lower arms, hands
        Assert.Null(rig.GetBone(HumanBone.Hips));
        Assert.Equal("Pivot", rig.GetBone(HumanBone.LeftShoulder)!.Parent!.Name);
        // The shoulder position is given for the right side, so the left shoulder has X negated,
        // from 0.2 to -0.2.
        Assert.Equal(new Vector3(-0.2f, -0.24f, -0.14f), rig.GetBone(HumanBone.LeftShoulder)!.LocalPosition);
        // Long sleeves carry the top's material down to the forearm, while the fingers keep the
        // skin.
        Assert.Equal("Materials/Cloth", Material(arms, "RightForearm"));
        Assert.NotNull(arms.Transform.FindDeep("LeftCuff"));
        Assert.Equal("Materials/Skin", Material(arms, "Finger3Tip"));
        Assert.NotNull(rig.GetBone(HumanBone.RightHand)!.Find("ItemSocket"));
        Assert.Empty(problems);
    }

    [Fact]
    public void A_copy_of_a_built_body_keeps_one_skeleton()
    {
        var body = Body("    skin: Materials/Skin");
        // The source has already built its bones, so they are copied along with the component. If
        // the copy built its own as well, there would be two sets.
        var copy = World.Instantiate(body);
        int hips = 0;
        // Inactive objects are included so that a second skeleton cannot hide by being switched
        // off.
        foreach (var tr in copy.GetComponentsInChildren<Transform>(includeInactive: true))
            if (tr.Name == "Hips")
                hips++;
        Assert.Equal(1, hips);
        Assert.Equal(HumanoidRig.BoneCount, copy.GetComponent<HumanoidRig>()!.FoundBoneCount);
    }

    [Fact]
    public void An_extra_named_like_a_bone_is_refused_so_the_rig_never_takes_it_for_one()
    {
        // Has to come before the body is created, because the error is logged while that happens.
        t.ExpectError("named like a bone");
        var body = Body("    extras: [ { name: Head, bone: Chest } ]");
        // The refusal must name the extra; this is the one test that expects an entry in problems.
        Assert.Contains(problems, p => p.Contains("'Head'"));
        // The real head hangs from the neck, whereas the refused extra would have hung from the
        // chest.
        Assert.Equal("Neck", body.GetComponent<HumanoidRig>()!.GetBone(HumanBone.Head)!.Parent!.Name);
    }

    [Fact]
    public void A_misspelt_part_stops_the_load_at_its_line()
    {
        t.Write("Prefabs/Typo.yaml", "name: Typo\ncomponents:\n  HumanoidBody:\n    recolor:\n      - { part: LeftBicpe }\n");
        // Load and instantiation are both inside the lambda, so the exception may come from
        // either.
        var e = Assert.Throws<ContentException>(() => t.Host.Resources.LoadPrefab("Typo")!.Instantiate());
        Assert.Equal(5, e.Line);
        Assert.Contains("LeftBicpe", e.Message);
    }
}
