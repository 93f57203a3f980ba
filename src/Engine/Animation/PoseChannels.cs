using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The set of values one player (a controller or a clip player) animates below its object, with the value each
/// had when it was first bound (the rest pose). Motions bind against it once; buffers then hold one value per channel.
/// </summary>
public sealed class PoseChannels
{
    readonly List<Transform> positionTargets = new();
    readonly List<Transform> rotationTargets = new();
    readonly List<Transform> scaleTargets = new();
    readonly Dictionary<Transform, int> positionIndex = new();
    readonly Dictionary<Transform, int> rotationIndex = new();
    readonly Dictionary<Transform, int> scaleIndex = new();
    readonly List<MemberChannel<float>> floats = new();
    readonly List<MemberChannel<Color>> colors = new();
    readonly Dictionary<(object, string), int> memberIndex = new();

    public PoseChannels(Transform root, HumanoidRig? rig)
    {
        Root = root;
        Rig = rig;
    }

    public Transform Root { get; }
    public HumanoidRig? Rig { get; }

    /// <summary>The carriage procedural motions bound to these channels use.</summary>
    public MotionStyle? Style { get; set; }

    /// <summary>Values at bind time; channels not written by any active motion return to these.</summary>
    public PoseBuffer Rest { get; } = new();

    public int PositionCount => positionTargets.Count;
    public int RotationCount => rotationTargets.Count;
    public int ScaleCount => scaleTargets.Count;
    public int FloatCount => floats.Count;
    public int ColorCount => colors.Count;

    /// <summary>A child by path from the root ("" or "." is the root itself).</summary>
    public Transform? Find(string path) => string.IsNullOrEmpty(path) || path == "." ? Root : Root.Find(path);

    public Transform? Bone(HumanBone bone) => Rig?.GetBone(bone);

    public int BindPosition(Transform t) => Bind(t, positionTargets, positionIndex, () => Grow(ref Rest.Positions, t.LocalPosition));
    public int BindRotation(Transform t) => Bind(t, rotationTargets, rotationIndex, () => Grow(ref Rest.Rotations, t.LocalRotation));
    public int BindScale(Transform t) => Bind(t, scaleTargets, scaleIndex, () => Grow(ref Rest.Scales, t.LocalScale));

    /// <summary>A float member of <paramref name="target"/>, or -1 when it has no settable float of that name.</summary>
    public int BindFloat(object target, string member)
    {
        if (memberIndex.TryGetValue((target, member), out var known))
            return known;
        if (!MemberAccess.TryGet<float>(target.GetType(), member, out var get, out var set))
            return -1;
        floats.Add(new MemberChannel<float>(target, get, set));
        Grow(ref Rest.Floats, get(target));
        return memberIndex[(target, member)] = floats.Count - 1;
    }

    /// <summary>A colour member (plain or optional) of <paramref name="target"/>, or -1.</summary>
    public int BindColor(object target, string member)
    {
        if (memberIndex.TryGetValue((target, member), out var known))
            return known;
        if (!MemberAccess.TryGet<Color>(target.GetType(), member, out var get, out var set))
            return -1;
        colors.Add(new MemberChannel<Color>(target, get, set));
        var rest = target is MeshRenderer mr && member.Equals("Tint", StringComparison.OrdinalIgnoreCase) ? mr.EffectiveColor : get(target);
        Grow(ref Rest.Colors, rest);
        return memberIndex[(target, member)] = colors.Count - 1;
    }

    /// <summary>The alpha of a renderer's tint, as a float channel of its own.</summary>
    public int BindTintAlpha(MeshRenderer renderer)
    {
        if (memberIndex.TryGetValue((renderer, "#alpha"), out var known))
            return known;
        floats.Add(new MemberChannel<float>(renderer, static o => ((MeshRenderer)o).EffectiveColor.A,
            static (o, a) => { var r = (MeshRenderer)o; r.Tint = r.EffectiveColor.WithAlpha(a); }));
        Grow(ref Rest.Floats, renderer.EffectiveColor.A);
        return memberIndex[(renderer, "#alpha")] = floats.Count - 1;
    }

    public PoseBuffer CreateBuffer()
    {
        var b = new PoseBuffer();
        b.Resize(this);
        b.CopyFrom(Rest);
        return b;
    }

    /// <summary>Writes every channel of <paramref name="pose"/> to its target.</summary>
    public void Apply(PoseBuffer pose)
    {
        for (int i = 0; i < positionTargets.Count; i++)
            positionTargets[i].LocalPosition = pose.Positions[i];
        for (int i = 0; i < rotationTargets.Count; i++)
            rotationTargets[i].LocalRotation = pose.Rotations[i];
        for (int i = 0; i < scaleTargets.Count; i++)
            scaleTargets[i].LocalScale = pose.Scales[i];
        // colours before floats, so a tint alpha channel lands on top of the tint's own
        for (int i = 0; i < colors.Count; i++)
            colors[i].Set(colors[i].Target, pose.Colors[i]);
        for (int i = 0; i < floats.Count; i++)
            floats[i].Set(floats[i].Target, pose.Floats[i]);
    }

    /// <summary>Reads the targets' current values into <paramref name="pose"/>.</summary>
    public void Capture(PoseBuffer pose)
    {
        pose.Resize(this);
        for (int i = 0; i < positionTargets.Count; i++)
            pose.Positions[i] = positionTargets[i].LocalPosition;
        for (int i = 0; i < rotationTargets.Count; i++)
            pose.Rotations[i] = rotationTargets[i].LocalRotation;
        for (int i = 0; i < scaleTargets.Count; i++)
            pose.Scales[i] = scaleTargets[i].LocalScale;
        for (int i = 0; i < floats.Count; i++)
            pose.Floats[i] = floats[i].Get(floats[i].Target);
        for (int i = 0; i < colors.Count; i++)
            pose.Colors[i] = colors[i].Get(colors[i].Target);
    }

    /// <summary>The transform a transform channel drives (for layer masks), or null for member channels.</summary>
    public Transform? TargetOf(ChannelRef channel) => channel.Kind switch
    {
        ChannelKind.Position => positionTargets[channel.Index],
        ChannelKind.Rotation => rotationTargets[channel.Index],
        ChannelKind.Scale => scaleTargets[channel.Index],
        _ => null,
    };

    static int Bind(Transform t, List<Transform> targets, Dictionary<Transform, int> index, Action captureRest)
    {
        if (index.TryGetValue(t, out var i))
            return i;
        targets.Add(t);
        captureRest();
        return index[t] = targets.Count - 1;
    }

    static void Grow<T>(ref T[] array, T value)
    {
        Array.Resize(ref array, array.Length + 1);
        array[^1] = value;
    }

    readonly record struct MemberChannel<T>(object Target, Func<object, T> Get, Action<object, T> Set);
}
