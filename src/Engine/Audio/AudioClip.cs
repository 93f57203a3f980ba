namespace DuskHouse.Engine;

/// <summary>
/// A sound held in memory as interleaved float samples in [-1, 1]. Clips never change once made, so one clip
/// can play on any number of voices at once.
/// </summary>
public sealed class AudioClip : IAsset, INamedAsset
{
    readonly float[] samples;

    /// <param name="samples">Interleaved samples; its length is a whole number of frames.</param>
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0)
            throw new ArgumentException("the sample count is not a whole number of frames", nameof(samples));
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleCount = samples.Length / channels;
    }

    public string Name { get; private set; }

    /// <summary>Frames per second (one frame holds one sample per channel).</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Frames in the clip.</summary>
    public int SampleCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    string INamedAsset.AssetName { get => Name; set => Name = value; }

    public override string ToString() => $"{Name} ({Length:0.00} s, {Channels} ch, {Frequency} Hz)";
}
