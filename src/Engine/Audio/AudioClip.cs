namespace DuskHouse.Engine;

/// <summary>
/// A sound held in memory as interleaved 16-bit samples, made from float samples in [-1, 1]: half the memory of
/// floats, and still finer than any output device's step. Clips never change once made, so one clip can play on
/// any number of voices at once.
/// </summary>
public sealed class AudioClip : IAsset, INamedAsset
{
    /// <summary>What one step of a stored sample is worth as a float sample.</summary>
    public const float SampleScale = 1f / 32767f;

    short[] samples;
    int sampleCount;
    volatile bool ready;
    readonly object gate = new();

    /// <param name="samples">Interleaved samples; its length is a whole number of frames.</param>
    public AudioClip(string name, float[] samples, int channels, int frequency)
        : this(name, channels, frequency)
    {
        Fill(samples);
    }

    AudioClip(string name, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        if (frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        samples = [];
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>
    /// A clip whose samples are still being made elsewhere: it can be handed out and played at once, and a
    /// voice playing it waits silently until <see cref="Fill"/> gives it its samples.
    /// </summary>
    internal static AudioClip Pending(string name, int channels, int frequency) => new(name, channels, frequency);

    /// <summary>Gives a pending clip its samples (once) and wakes whoever waits for it.</summary>
    internal void Fill(float[] data)
    {
        if (data.Length % Channels != 0)
            throw new ArgumentException("the sample count is not a whole number of frames", nameof(data));
        var pcm = ToPcm(data);
        lock (gate)
        {
            if (ready)
                throw new InvalidOperationException($"clip {Name} already has its samples");
            samples = pcm;
            sampleCount = pcm.Length / Channels;
            ready = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>False while the samples are still being made (see <see cref="Pending"/>).</summary>
    public bool IsReady => ready;

    /// <summary>Blocks until the samples are there.</summary>
    public void WaitUntilReady()
    {
        if (ready)
            return;
        lock (gate)
            while (!ready)
                Monitor.Wait(gate);
    }

    public string Name { get; private set; }

    /// <summary>Frames per second (one frame holds one sample per channel).</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Frames in the clip (waits for a pending clip's samples).</summary>
    public int SampleCount
    {
        get
        {
            WaitUntilReady();
            return sampleCount;
        }
    }

    /// <summary>Frames in the clip, 0 while pending: for the mixer, which must never wait.</summary>
    internal int ReadyFrames => sampleCount;

    /// <summary>Duration in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;

    /// <summary>The interleaved 16-bit samples, read-only; times <see cref="SampleScale"/> each is a float sample.</summary>
    public ReadOnlySpan<short> Samples
    {
        get
        {
            WaitUntilReady();
            return samples;
        }
    }

    /// <summary>A copy of the samples as floats in [-1, 1], for tools and checks (it allocates).</summary>
    public float[] ToFloats()
    {
        var pcm = Samples;
        var result = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++)
            result[i] = pcm[i] * SampleScale;
        return result;
    }

    internal short[] Data => samples;

    /// <summary>Rounds float samples to the nearest 16-bit step; beyond ±1 is held at ±1 and a NaN is silence.</summary>
    static short[] ToPcm(float[] data)
    {
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            float x = data[i];
            pcm[i] = float.IsNaN(x) ? (short)0 : (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
        }
        return pcm;
    }

    string INamedAsset.AssetName { get => Name; set => Name = value; }

    public override string ToString() => $"{Name} ({Length:0.00} s, {Channels} ch, {Frequency} Hz)";
}
