using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    Linear,
    /// <summary>A cubic through the keys with automatic tangents, flat at the first and last key.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next.</summary>
    Step,
}

/// <summary>What a clip curve animates.</summary>
public enum CurveProperty
{
    Position,
    /// <summary>Local rotation keyed as Euler degrees, so a key may turn past 180.</summary>
    Rotation,
    Scale,
    /// <summary>The colour of the MeshRenderer at the path.</summary>
    Tint,
    /// <summary>The alpha of the MeshRenderer's colour.</summary>
    Alpha,
    /// <summary>A float or colour member of a component: "Light.Intensity".</summary>
    Member,
}

/// <summary>One key of a curve: a time and up to four components (x, y, z; or r, g, b, a).</summary>
public readonly record struct Keyframe(float Time, Vector4 Value);

/// <summary>A keyframed curve on one property of one object below the animated root.</summary>
public sealed class ClipCurve
{
    /// <summary>Child path from the animated object ("" for the object itself, "Slide", "Arms/RightHand").</summary>
    public string Path = "";
    public CurveProperty Property;

    /// <summary>For <see cref="CurveProperty.Member"/>: component type and member ("Light.Intensity").</summary>
    public string Member = "";

    public CurveInterpolation Interpolation = CurveInterpolation.Smooth;
    public Keyframe[] Keys = [];

    /// <summary>Number of components the keys carry (1 for floats, 3 for vectors, 4 for colours).</summary>
    public int Dimension = 1;

    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0)
            return default;
        if (time <= keys[0].Time || keys.Length == 1)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        int hi = 1;
        while (keys[hi].Time < time)
            hi++;
        int lo = hi - 1;
        float span = keys[hi].Time - keys[lo].Time;
        float t = span > 0 ? (time - keys[lo].Time) / span : 1f;
        var a = keys[lo].Value;
        var b = keys[hi].Value;
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                return a;
            case CurveInterpolation.Linear:
                return Vector4.Lerp(a, b, t);
            default:
                // tangents from the neighbouring keys, flat at the ends so a clip starts and stops at rest
                var ma = lo > 0 ? (b - keys[lo - 1].Value) / (keys[hi].Time - keys[lo - 1].Time) * span : Vector4.Zero;
                var mb = hi < keys.Length - 1 ? (keys[hi + 1].Value - a) / (keys[hi + 1].Time - keys[lo].Time) * span : Vector4.Zero;
                float t2 = t * t, t3 = t2 * t;
                return (2 * t3 - 3 * t2 + 1) * a + (t3 - 2 * t2 + t) * ma + (-2 * t3 + 3 * t2) * b + (t3 - t2) * mb;
        }
    }
}

/// <summary>
/// A keyframed motion from a content file (content/Resources/Animation/Clips/*.yaml): curves on transforms,
/// renderer colours and component members of the object it plays on and its children.
/// </summary>
public sealed class AnimationClip : IAsset, INamedAsset, IMotion
{
    public string AssetName { get; set; } = "";
    public string Name => AssetName;

    /// <summary>Seconds; the last key's time when the file gives none.</summary>
    public float Length { get; set; }

    /// <summary>The wrap a clip player uses unless its entry says otherwise.</summary>
    public WrapMode Wrap { get; set; } = WrapMode.Once;

    public bool IsCycle => Wrap is WrapMode.Loop or WrapMode.PingPong;

    public List<ClipCurve> Curves { get; } = new();

    public MotionBinding Bind(PoseChannels channels) => new Binding(this, channels);

    sealed class Binding : MotionBinding
    {
        readonly ClipCurve[] curves;
        readonly ChannelRef[] targets;

        public Binding(AnimationClip clip, PoseChannels channels)
        {
            var bound = new List<ClipCurve>(clip.Curves.Count);
            var refs = new List<ChannelRef>(clip.Curves.Count);
            foreach (var curve in clip.Curves)
            {
                var channel = BindCurve(curve, channels, clip.Name);
                if (channel == null)
                    continue;
                bound.Add(curve);
                refs.Add(channel.Value);
            }
            curves = bound.ToArray();
            targets = refs.ToArray();
            Channels = targets;
        }

        static ChannelRef? BindCurve(ClipCurve curve, PoseChannels channels, string clip)
        {
            var t = channels.Find(curve.Path);
            if (t == null)
            {
                EngineLog.Warning($"clip {clip}: {channels.Root.Name} has no child '{curve.Path}'", channels.Root);
                return null;
            }
            switch (curve.Property)
            {
                case CurveProperty.Position: return new ChannelRef(ChannelKind.Position, channels.BindPosition(t));
                case CurveProperty.Rotation: return new ChannelRef(ChannelKind.Rotation, channels.BindRotation(t));
                case CurveProperty.Scale: return new ChannelRef(ChannelKind.Scale, channels.BindScale(t));
                case CurveProperty.Tint:
                case CurveProperty.Alpha:
                    var renderer = t.SceneObject.GetComponent<MeshRenderer>();
                    if (renderer == null)
                    {
                        EngineLog.Warning($"clip {clip}: '{t.Name}' has no MeshRenderer to colour", channels.Root);
                        return null;
                    }
                    return curve.Property == CurveProperty.Tint
                        ? new ChannelRef(ChannelKind.Color, channels.BindColor(renderer, "Tint"))
                        : new ChannelRef(ChannelKind.Float, channels.BindTintAlpha(renderer));
                default:
                    int dot = curve.Member.IndexOf('.');
                    var typeName = dot < 0 ? "" : curve.Member[..dot];
                    var member = curve.Member[(dot + 1)..];
                    Component? component = null;
                    foreach (var c in t.SceneObject.Components)
                        if (c.GetType().Name == typeName)
                            component = c;
                    if (component == null)
                    {
                        EngineLog.Warning($"clip {clip}: '{t.Name}' has no {typeName}", channels.Root);
                        return null;
                    }
                    int index = curve.Dimension == 4 ? channels.BindColor(component, member) : channels.BindFloat(component, member);
                    if (index < 0)
                    {
                        EngineLog.Warning($"clip {clip}: {typeName} has no animatable member '{member}'", channels.Root);
                        return null;
                    }
                    return new ChannelRef(curve.Dimension == 4 ? ChannelKind.Color : ChannelKind.Float, index);
            }
        }

        public override void Sample(float time, PoseBuffer pose)
        {
            for (int i = 0; i < curves.Length; i++)
            {
                var v = curves[i].Evaluate(time);
                var ch = targets[i];
                switch (ch.Kind)
                {
                    case ChannelKind.Position: pose.Positions[ch.Index] = new Vector3(v.X, v.Y, v.Z); break;
                    case ChannelKind.Rotation: pose.Rotations[ch.Index] = MathUtil.Euler(new Vector3(v.X, v.Y, v.Z)); break;
                    case ChannelKind.Scale: pose.Scales[ch.Index] = new Vector3(v.X, v.Y, v.Z); break;
                    case ChannelKind.Float: pose.Floats[ch.Index] = v.X; break;
                    case ChannelKind.Color: pose.Colors[ch.Index] = new Color(v.X, v.Y, v.Z, v.W); break;
                }
            }
        }
    }
}
