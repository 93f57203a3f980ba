namespace DuskHouse.Engine;

/// <summary>
/// Something a state or a clip player plays: a keyframed clip from a content file or a procedural motion written
/// in code. A motion is shared; binding it to one character's channels gives the per-character sampler.
/// </summary>
public interface IMotion
{
    /// <summary>The name content refers to it by.</summary>
    string Name { get; }

    /// <summary>Seconds of one play-through at speed 1.</summary>
    float Length { get; }

    /// <summary>Whether the motion is a cycle (walk, idle) that a state plays looped unless told otherwise.</summary>
    bool IsCycle { get; }

    MotionBinding Bind(PoseChannels channels);
}

/// <summary>A motion bound to one set of channels.</summary>
public abstract class MotionBinding
{
    /// <summary>The channels <see cref="Sample"/> writes; other channels of the buffer are left alone.</summary>
    public ChannelRef[] Channels { get; protected set; } = [];

    /// <summary>Writes the pose at <paramref name="time"/> seconds, already wrapped into 0..Length.</summary>
    public abstract void Sample(float time, PoseBuffer pose);

    /// <summary>
    /// Movement of the character's root between two unwrapped times, in the root's local space (metres, degrees of yaw).
    /// Most motions stay in place.
    /// </summary>
    public virtual void RootMotion(float fromTime, float toTime, float length, bool loop, out System.Numerics.Vector3 localDelta, out float yawDelta)
    {
        localDelta = default;
        yawDelta = 0;
    }

    /// <summary>Maps an unwrapped play time onto the motion's own time line.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f)
            return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % length;
                return t < 0 ? t + length : t;
            case WrapMode.PingPong:
                return MathUtil.PingPong(time, length);
            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}
