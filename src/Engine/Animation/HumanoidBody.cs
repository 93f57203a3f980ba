using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Builds a character's skeleton and its shapes from a few words: height, build, skin, clothes and hair. The bones
/// are the <see cref="HumanBone"/> objects a <see cref="HumanoidRig"/> and the animation controller move, in the
/// standard proportions (a 1.8 m body has its hips at 0.95 m); each bone carries its shapes as children, so a
/// character prefab is a dozen lines. Extras add what makes a character itself (an apron, a wound, a cap).
/// </summary>
public sealed class HumanoidBody : Behaviour
{
    /// <summary>Height of the standard body, whose proportions every other height scales.</summary>
    public const float StandardHeight = 1.8f;

    /// <summary>Standing height in metres: every length scales with it.</summary>
    public float Height = StandardHeight;

    /// <summary>Widths and thicknesses against the standard build: 0.85 slight, 1.25 broad, 1.5 heavy.</summary>
    public float Build = 1f;

    /// <summary>How far the belly sticks out: 0 none, 1 a big paunch.</summary>
    public float Belly;

    public Material? Skin;

    /// <summary>The skull and face; the skin when not set (a mask, a rotting face).</summary>
    public Material? Head;
    public Material? Eyes;

    public HairStyle HairStyle = HairStyle.Short;
    public Material? Hair;

    /// <summary>The shaved sides of a mohawk; the hair when not set.</summary>
    public Material? ShavedHair;

    /// <summary>Torso, shoulders and sleeves.</summary>
    public Material? Top;
    public SleeveLength Sleeves = SleeveLength.Short;

    /// <summary>Trousers, or the skirt over bare legs.</summary>
    public Material? Bottom;
    public SkirtStyle Skirt = SkirtStyle.None;

    /// <summary>Gloves; the skin when not set.</summary>
    public Material? Hands;
    public Material? Shoes;

    /// <summary>The band at the wrist of long sleeves; the top when not set.</summary>
    public Material? Cuffs;

    /// <summary>Fingers one by one and knuckles, for hands seen up close.</summary>
    public bool DetailedHands;

    /// <summary>
    /// First-person arms: shoulders, arms and hands only, under a "Pivot" object that weapon clips move, the right
    /// shoulder at <see cref="ShoulderPosition"/> from the root (the camera) and the left one mirrored. The right
    /// hand carries an empty "ItemSocket" for what it holds.
    /// </summary>
    public bool ArmsOnly;
    public Vector3 ShoulderPosition = new(0.16f, -0.3f, -0.1f);

    /// <summary>Parts drawn in another material than their clothing gives them (a torn sleeve, bare shins).</summary>
    public List<BodyPartMaterial> Recolor = new();

    /// <summary>Parts left out.</summary>
    public List<BodyPart> Hide = new();

    /// <summary>Shapes added to bones.</summary>
    public List<BodyExtra> Extras = new();

    bool built;
    float s; // lengths: height against the standard
    float w; // widths: lengths times build

    protected internal override void OnCreate() => Construct();

    /// <summary>Creates the bones and shapes once; called on creation so every later first-frame hook sees them.</summary>
    public void BuildBody() => Construct();

    void Construct()
    {
        if (built)
            return;
        built = true;
        // a copy of a built body already carries its skeleton
        if (Transform.Find(nameof(HumanBone.Hips)) != null || Transform.Find("Pivot") != null)
            return;
        s = Height > 0.3f ? Height / StandardHeight : Complain("height", Height);
        w = s * (Build > 0.1f ? Build : Complain("build", Build));
        if (ArmsOnly)
        {
            BuildFirstPersonArms();
            return;
        }

        var hips = Bone(Transform, HumanBone.Hips, 0, 0.95f * s, 0);
        Part(hips, BodyPart.Pelvis, PrimitiveShape.Box, new(0, 0, 0), new(0.3f * w, 0.16f * s, 0.19f * w), Bottom);
        BuildTorso(hips);
        BuildSkirt(hips);
        BuildLeg(hips, left: true);
        BuildLeg(hips, left: false);
        BuildExtras();
        GetComponent<HumanoidRig>()?.Rebind();
    }

    float Complain(string field, float value)
    {
        EngineLog.Error($"{SceneObject.Name}: HumanoidBody {field} {value} is not a body's; the standard one is used");
        return 1f;
    }

    void BuildTorso(Transform hips)
    {
        var spine = Bone(hips, HumanBone.Spine, 0, 0.12f * s, 0);
        Part(spine, BodyPart.Waist, PrimitiveShape.Box, new(0, 0.06f * s, 0), new(0.28f * w, 0.16f * s, 0.18f * w), Top);
        if (Belly > 0f)
        {
            float b = Math.Clamp(Belly, 0f, 1.5f);
            Part(spine, BodyPart.Belly, PrimitiveShape.Sphere, new(0, 0.05f * s, (0.04f + 0.07f * b) * w), new(0.34f * w, 0.3f * s, (0.22f + 0.13f * b) * w), Top);
        }
        var chest = Bone(spine, HumanBone.Chest, 0, 0.18f * s, 0);
        Part(chest, BodyPart.Torso, PrimitiveShape.Box, new(0, 0.1f * s, 0), new(0.36f * w, 0.28f * s, 0.21f * w), Top);
        var neck = Bone(chest, HumanBone.Neck, 0, 0.22f * s, 0);
        Part(neck, BodyPart.NeckShape, PrimitiveShape.Cylinder, new(0, 0.03f * s, 0), new(0.1f * w, 0.05f * s, 0.1f * w), Skin);
        BuildHead(Bone(neck, HumanBone.Head, 0, 0.1f * s, 0));
        BuildArm(chest, left: true);
        BuildArm(chest, left: false);
    }

    void BuildHead(Transform head)
    {
        var face = Head ?? Skin;
        Part(head, BodyPart.Skull, PrimitiveShape.Sphere, V(0, 0.1f, 0.01f), V(0.2f, 0.24f, 0.22f), face);
        Part(head, BodyPart.Nose, PrimitiveShape.Box, V(0, 0.09f, 0.11f), V(0.03f, 0.05f, 0.04f), face);
        Part(head, BodyPart.LeftEye, PrimitiveShape.Sphere, V(-0.045f, 0.13f, 0.1f), V(0.035f, 0.03f, 0.02f), Eyes);
        Part(head, BodyPart.RightEye, PrimitiveShape.Sphere, V(0.045f, 0.13f, 0.1f), V(0.035f, 0.03f, 0.02f), Eyes);
        Part(head, BodyPart.LeftEar, PrimitiveShape.Sphere, V(-0.098f, 0.11f, 0f), V(0.025f, 0.06f, 0.04f), face);
        Part(head, BodyPart.RightEar, PrimitiveShape.Sphere, V(0.098f, 0.11f, 0f), V(0.025f, 0.06f, 0.04f), face);
        switch (HairStyle)
        {
            case HairStyle.Short:
                Part(head, BodyPart.Hair, PrimitiveShape.Sphere, V(0, 0.15f, -0.01f), V(0.21f, 0.2f, 0.22f), Hair);
                break;
            case HairStyle.Long:
                Part(head, BodyPart.Hair, PrimitiveShape.Sphere, V(0, 0.13f, -0.02f), V(0.235f, 0.265f, 0.245f), Hair);
                Part(head, BodyPart.Hair, PrimitiveShape.Box, V(0, -0.03f, -0.085f), V(0.22f, 0.33f, 0.06f), Hair, "HairLong");
                break;
            case HairStyle.Bun:
                Part(head, BodyPart.Hair, PrimitiveShape.Sphere, V(0, 0.13f, -0.02f), V(0.225f, 0.255f, 0.235f), Hair);
                Part(head, BodyPart.Hair, PrimitiveShape.Sphere, V(0, 0.21f, -0.105f), V(0.095f, 0.095f, 0.095f), Hair, "Bun");
                break;
            case HairStyle.Cropped:
                Part(head, BodyPart.Hair, PrimitiveShape.Sphere, V(0, 0.13f, -0.005f), V(0.205f, 0.2f, 0.215f), Hair);
                break;
            case HairStyle.Mohawk:
                Part(head, BodyPart.Hair, PrimitiveShape.Sphere, V(0, 0.125f, -0.01f), V(0.215f, 0.21f, 0.23f), ShavedHair ?? Hair);
                Part(head, BodyPart.Hair, PrimitiveShape.Box, V(0, 0.25f, -0.01f), V(0.05f, 0.1f, 0.24f), Hair, "Crest");
                break;
        }
    }

    void BuildFirstPersonArms()
    {
        var pivot = NewObject("Pivot", Transform);
        Attach(pivot);
        for (int i = 0; i < 2; i++)
        {
            bool left = i == 0;
            float side = left ? -1f : 1f;
            var p = ShoulderPosition;
            var shoulder = Bone(pivot.Transform, left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, side * MathF.Abs(p.X), p.Y, p.Z);
            var hand = BuildArmFrom(shoulder, left, side * 0.04f * w);
            if (!left)
                Attach(SocketUnder(hand));
        }
        BuildExtras();
        GetComponent<HumanoidRig>()?.Rebind();
    }

    SceneObject SocketUnder(Transform hand)
    {
        var socket = NewObject("ItemSocket", hand);
        socket.Transform.LocalPosition = new Vector3(0, -0.08f * s, 0.04f * s);
        return socket;
    }

    void BuildArm(Transform chest, bool left)
    {
        float side = left ? -1f : 1f;
        var shoulder = Bone(chest, left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, side * 0.08f * w, 0.17f * s, 0);
        Part(shoulder, left ? BodyPart.LeftDeltoid : BodyPart.RightDeltoid, PrimitiveShape.Sphere, new(side * 0.1f * w, 0, 0), new(0.13f * w, 0.12f * s, 0.13f * w), Top);
        BuildArmFrom(shoulder, left, side * 0.12f * w);
    }

    Transform BuildArmFrom(Transform shoulder, bool left, float upperArmOffset)
    {
        var upper = Bone(shoulder, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, upperArmOffset, 0, 0);
        Part(upper, left ? BodyPart.LeftBicep : BodyPart.RightBicep, PrimitiveShape.Capsule, new(0, -0.14f * s, 0), new(0.095f * w, 0.15f * s, 0.095f * w),
            Sleeves == SleeveLength.None ? Skin : Top);
        var lower = Bone(upper, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, 0, -0.28f * s, 0);
        Part(lower, left ? BodyPart.LeftForearm : BodyPart.RightForearm, PrimitiveShape.Capsule, new(0, -0.13f * s, 0), new(0.08f * w, 0.14f * s, 0.08f * w),
            Sleeves == SleeveLength.Long ? Top : Skin);
        if (Sleeves == SleeveLength.Long)
            Part(lower, left ? BodyPart.LeftCuff : BodyPart.RightCuff, PrimitiveShape.Cylinder, new(0, -0.235f * s, 0), new(0.09f * w, 0.02f * s, 0.09f * w), Cuffs ?? Top);
        var hand = Bone(lower, left ? HumanBone.LeftHand : HumanBone.RightHand, 0, -0.26f * s, 0);
        var shapes = hand;
        if (ArmsOnly)
        {
            // reaching out in front of the view, the palms face down and the thumbs each other
            var turned = NewObject(left ? "LeftHandShape" : "RightHandShape", hand);
            turned.Transform.LocalRotation = MathUtil.Euler(0, left ? 90f : -90f, 0);
            Attach(turned);
            shapes = turned.Transform;
        }
        if (DetailedHands)
            BuildDetailedHand(shapes, left);
        else
            BuildHand(shapes, left);
        return hand;
    }

    /// <summary>
    /// A hand seen up close: the back of the hand, a knuckle ridge, four fingers bent in two joints towards the
    /// palm side, and the thumb across the front.
    /// </summary>
    void BuildDetailedHand(Transform hand, bool left)
    {
        var glove = Hands ?? Skin;
        float g = MathF.Sqrt(Build > 0.1f ? Build : 1f);
        float inward = left ? 1f : -1f; // the palm faces the body's middle
        Part(hand, left ? BodyPart.LeftPalm : BodyPart.RightPalm, PrimitiveShape.Box, new(0, -0.045f * s, 0), new(0.03f * s * g, 0.09f * s, 0.08f * s * g), glove);
        Part(hand, left ? BodyPart.LeftFingers : BodyPart.RightFingers, PrimitiveShape.Capsule, new(0, -0.09f * s, 0), new(0.032f * s * g, 0.04f * s, 0.032f * s * g), glove,
            "Knuckles", new Vector3(90f, 0, 0));
        float[] along = [0.03f, 0.01f, -0.01f, -0.029f];
        float[] length = [0.042f, 0.047f, 0.045f, 0.035f];
        var fingers = left ? BodyPart.LeftFingers : BodyPart.RightFingers;
        for (int i = 0; i < 4; i++)
        {
            float l = length[i] * s;
            // first joint straight on, the second bent in towards the palm
            Part(hand, fingers, PrimitiveShape.Box, new(0.002f * inward * s, -0.09f * s - l * 0.5f, along[i] * s), new(0.018f * s * g, l, 0.017f * s * g), glove,
                $"Finger{i + 1}", new Vector3(0, 0, 12f * inward));
            Part(hand, fingers, PrimitiveShape.Box, new(0.014f * inward * s, -0.09f * s - l * 1.25f, along[i] * s), new(0.016f * s * g, l * 0.7f, 0.016f * s * g), glove,
                $"Finger{i + 1}Tip", new Vector3(0, 0, 40f * inward));
        }
        Part(hand, left ? BodyPart.LeftThumb : BodyPart.RightThumb, PrimitiveShape.Box, new(0.01f * inward * s, -0.04f * s, 0.045f * s), new(0.022f * s * g, 0.055f * s, 0.022f * s * g), glove,
            rotation: new Vector3(-22f, 0, 10f * inward));
    }

    /// <summary>A flat palm facing the thigh, the fingers curled a little, the thumb forward.</summary>
    void BuildHand(Transform hand, bool left)
    {
        var glove = Hands ?? Skin;
        float g = MathF.Sqrt(Build > 0.1f ? Build : 1f); // hands widen less than arms
        Part(hand, left ? BodyPart.LeftPalm : BodyPart.RightPalm, PrimitiveShape.Box, new(0, -0.05f * s, 0.01f * s), new(0.04f * s * g, 0.1f * s, 0.085f * s * g), glove);
        Part(hand, left ? BodyPart.LeftFingers : BodyPart.RightFingers, PrimitiveShape.Box, new(0, -0.125f * s, 0.005f * s), new(0.035f * s * g, 0.06f * s, 0.08f * s * g), glove,
            rotation: new Vector3(-8f, 0, 0));
        Part(hand, left ? BodyPart.LeftThumb : BodyPart.RightThumb, PrimitiveShape.Box, new(0, -0.04f * s, 0.055f * s), new(0.025f * s * g, 0.055f * s, 0.025f * s * g), glove,
            rotation: new Vector3(-25f, 0, 0));
    }

    void BuildSkirt(Transform hips)
    {
        switch (Skirt)
        {
            case SkirtStyle.Flared:
                Part(hips, BodyPart.Skirt, PrimitiveShape.Cone, new(0, -0.12f * s, 0), new(0.56f * w, 0.45f * s, 0.44f * w), Bottom);
                break;
            case SkirtStyle.Pencil:
                Part(hips, BodyPart.Skirt, PrimitiveShape.Box, new(0, -0.15f * s, 0), new(0.36f * w, 0.34f * s, 0.24f * w), Bottom);
                break;
            case SkirtStyle.Short:
                Part(hips, BodyPart.Skirt, PrimitiveShape.Box, new(0, -0.085f * s, 0), new(0.39f * w, 0.21f * s, 0.27f * w), Bottom);
                break;
        }
    }

    void BuildLeg(Transform hips, bool left)
    {
        float side = left ? -1f : 1f;
        var legs = Skirt == SkirtStyle.None ? Bottom : Skin;
        var upper = Bone(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, side * 0.1f * w, -0.05f * s, 0);
        Part(upper, left ? BodyPart.LeftThigh : BodyPart.RightThigh, PrimitiveShape.Capsule, new(0, -0.21f * s, 0), new(0.14f * w, 0.23f * s, 0.14f * w), legs);
        var lower = Bone(upper, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, 0, -0.42f * s, 0);
        Part(lower, left ? BodyPart.LeftShin : BodyPart.RightShin, PrimitiveShape.Capsule, new(0, -0.2f * s, 0), new(0.11f * w, 0.22f * s, 0.11f * w), legs);
        var foot = Bone(lower, left ? HumanBone.LeftFoot : HumanBone.RightFoot, 0, -0.42f * s, 0);
        // the foot bone stands 0.06 m (scaled) above the ground: the sole sits on it whatever the height
        Part(foot, left ? BodyPart.LeftShoe : BodyPart.RightShoe, PrimitiveShape.Box, new(0, 0.04f - 0.06f * s, 0.06f * s), new(0.1f * w, 0.08f, 0.24f * s), Shoes);
    }

    void BuildExtras()
    {
        for (int i = 0; i < Extras.Count; i++)
        {
            var extra = Extras[i];
            if (Enum.TryParse<HumanBone>(extra.Name, out _))
            {
                EngineLog.Error($"{SceneObject.Name}: HumanoidBody extra '{extra.Name}' is named like a bone; it is left out");
                continue;
            }
            Extra(extra, extra.Bone, extra.Name, mirrored: false);
            if (extra.Mirror)
                Extra(extra, Opposite(extra.Bone), MirroredName(extra.Name), mirrored: true);
        }
    }

    void Extra(BodyExtra extra, HumanBone boneName, string name, bool mirrored)
    {
        var bone = Transform.FindDeep(boneName.ToString());
        if (bone == null)
            return;
        var position = mirrored ? new Vector3(-extra.Position.X, extra.Position.Y, extra.Position.Z) : extra.Position;
        var rotation = mirrored ? new Vector3(extra.Rotation.X, -extra.Rotation.Y, -extra.Rotation.Z) : extra.Rotation;
        Shape(bone, name, extra.Shape, position, extra.Scale, extra.Material, rotation);
    }

    static HumanBone Opposite(HumanBone bone)
    {
        var name = bone.ToString();
        if (name.StartsWith("Left", StringComparison.Ordinal))
            return Enum.Parse<HumanBone>("Right" + name[4..]);
        if (name.StartsWith("Right", StringComparison.Ordinal))
            return Enum.Parse<HumanBone>("Left" + name[5..]);
        return bone;
    }

    static string MirroredName(string name)
    {
        if (name.StartsWith("Left", StringComparison.Ordinal))
            return "Right" + name[4..];
        if (name.StartsWith("Right", StringComparison.Ordinal))
            return "Left" + name[5..];
        return name + " Mirrored";
    }

    // ---- building blocks ----

    /// <summary>A head-sized vector: the head scales with the height only.</summary>
    Vector3 V(float x, float y, float z) => new(x * s, y * s, z * s);

    Transform Bone(Transform parent, HumanBone bone, float x, float y, float z)
    {
        var obj = NewObject(bone.ToString(), parent);
        obj.Transform.LocalPosition = new Vector3(x, y, z);
        Attach(obj);
        return obj.Transform;
    }

    void Part(Transform bone, BodyPart part, PrimitiveShape shape, Vector3 position, Vector3 scale, Material? material, string? name = null, Vector3 rotation = default)
    {
        if (Hide.Contains(part))
            return;
        for (int i = 0; i < Recolor.Count; i++)
            if (Recolor[i].Part == part)
                material = Recolor[i].Material;
        Shape(bone, name ?? part.ToString(), shape, position, scale, material, rotation);
    }

    void Shape(Transform bone, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material? material, Vector3 rotation)
    {
        var obj = NewObject(name, bone);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation == default ? Quaternion.Identity : MathUtil.Euler(rotation);
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new MeshRenderer { Shape = shape, Material = material });
        Attach(obj);
    }

    SceneObject NewObject(string name, Transform parent)
    {
        var obj = new SceneObject(name, SceneObject.host, attach: false);
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Layer = SceneObject.Layer;
        return obj;
    }

    void Attach(SceneObject obj)
    {
        if (SceneObject.attached)
            obj.host?.Lifecycle.Attach(obj);
    }
}
