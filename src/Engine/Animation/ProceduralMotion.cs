using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// A humanoid motion computed from the time: cycles from sines, one-off actions from a few key poses eased
/// into each other. It turns the rig's bones relative to their rest pose, so any proportions work.
/// </summary>
public sealed class ProceduralMotion : IMotion
{
    static readonly Dictionary<string, ProceduralMotion> byName = new(StringComparer.OrdinalIgnoreCase);

    static ProceduralMotion()
    {
        // the key poses are built once, here at load, not in the frame a character first attacks or falls
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ProceduralPoses).TypeHandle);
        foreach (var kind in Enum.GetValues<ProceduralKind>())
            byName[kind.ToString()] = new ProceduralMotion(kind);
    }

    ProceduralMotion(ProceduralKind kind)
    {
        Kind = kind;
        (Length, IsCycle, RootVelocity, TurnRate) = ProceduralPoses.Describe(kind);
    }

    public ProceduralKind Kind { get; }
    public string Name => Kind.ToString();
    public float Length { get; }
    public bool IsCycle { get; }

    /// <summary>Metres per second the motion carries the standard-size body, in its local space.</summary>
    public Vector3 RootVelocity { get; }

    /// <summary>Degrees per second of yaw (turning on the spot).</summary>
    public float TurnRate { get; }

    public static ProceduralMotion Get(ProceduralKind kind) => byName[kind.ToString()];

    public static ProceduralMotion? Find(string name) => byName.TryGetValue(name, out var m) ? m : null;

    public MotionBinding Bind(PoseChannels channels) => new Binding(this, channels);

    /// <summary>Evaluates the pose without a rig (tests, tools).</summary>
    public void Evaluate(float time, MotionStyle style, HumanPose pose) => ProceduralPoses.Evaluate(Kind, time, Length, style, pose);

    sealed class Binding : MotionBinding
    {
        readonly ProceduralMotion motion;
        readonly MotionStyle style;
        readonly int[] rotation = new int[HumanoidRig.BoneCount];
        readonly Quaternion[] rest = new Quaternion[HumanoidRig.BoneCount];
        readonly int hipsPosition = -1;
        readonly Vector3 hipsRest;
        readonly float proportion = 1f;
        readonly HumanPose pose = new();

        public Binding(ProceduralMotion motion, PoseChannels channels)
        {
            this.motion = motion;
            style = channels.Style ?? MotionStyle.Neutral;
            var list = new List<ChannelRef>(HumanoidRig.BoneCount + 1);
            for (int i = 0; i < rotation.Length; i++)
            {
                var bone = channels.Bone((HumanBone)i);
                rotation[i] = -1;
                if (bone == null)
                    continue;
                rotation[i] = channels.BindRotation(bone);
                rest[i] = channels.Rest.Rotations[rotation[i]];
                list.Add(new ChannelRef(ChannelKind.Rotation, rotation[i]));
            }
            var hips = channels.Bone(HumanBone.Hips);
            if (hips != null)
            {
                hipsPosition = channels.BindPosition(hips);
                hipsRest = channels.Rest.Positions[hipsPosition];
                list.Add(new ChannelRef(ChannelKind.Position, hipsPosition));
            }
            if (channels.Rig != null)
                proportion = channels.Rig.Proportion;
            Channels = list.ToArray();
        }

        public override void Sample(float time, PoseBuffer buffer)
        {
            ProceduralPoses.Evaluate(motion.Kind, time, motion.Length, style, pose);
            for (int i = 0; i < rotation.Length; i++)
            {
                int ch = rotation[i];
                if (ch < 0)
                    continue;
                var e = pose.Bones[i];
                buffer.Rotations[ch] = e == Vector3.Zero ? rest[i] : rest[i] * MathUtil.Euler(e);
            }
            if (hipsPosition >= 0)
                buffer.Positions[hipsPosition] = hipsRest + pose.Hips * proportion;
        }

        public override void RootMotion(float fromTime, float toTime, float length, bool loop, out Vector3 localDelta, out float yawDelta)
        {
            float dt = toTime - fromTime;
            if (!loop)
                dt = Math.Clamp(toTime, 0, length) - Math.Clamp(fromTime, 0, length);
            localDelta = motion.RootVelocity * (dt * proportion);
            yawDelta = motion.TurnRate * dt;
        }
    }
}
