using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// One value per animated channel of a <see cref="PoseChannels"/> set: local positions, rotations and scales of
/// transforms, and float and colour members. Motions write their channels into it; players blend buffers.
/// </summary>
public sealed class PoseBuffer
{
    public Vector3[] Positions = [];
    public Quaternion[] Rotations = [];
    public Vector3[] Scales = [];
    public float[] Floats = [];
    public Color[] Colors = [];

    public void Resize(PoseChannels channels)
    {
        Array.Resize(ref Positions, channels.PositionCount);
        Array.Resize(ref Rotations, channels.RotationCount);
        Array.Resize(ref Scales, channels.ScaleCount);
        Array.Resize(ref Floats, channels.FloatCount);
        Array.Resize(ref Colors, channels.ColorCount);
    }

    public void CopyFrom(PoseBuffer other)
    {
        Array.Copy(other.Positions, Positions, Math.Min(Positions.Length, other.Positions.Length));
        Array.Copy(other.Rotations, Rotations, Math.Min(Rotations.Length, other.Rotations.Length));
        Array.Copy(other.Scales, Scales, Math.Min(Scales.Length, other.Scales.Length));
        Array.Copy(other.Floats, Floats, Math.Min(Floats.Length, other.Floats.Length));
        Array.Copy(other.Colors, Colors, Math.Min(Colors.Length, other.Colors.Length));
    }
}

/// <summary>The kind of value a channel holds.</summary>
public enum ChannelKind
{
    Position,
    Rotation,
    Scale,
    Float,
    Color,
}

/// <summary>One channel a motion writes: its kind and its index within that kind.</summary>
public readonly record struct ChannelRef(ChannelKind Kind, int Index);
