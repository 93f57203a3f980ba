using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Audio;

/// <summary>A sound device that keeps what it is sent and counts every call made into it.</summary>
sealed class CaptureDevice : IAudioDevice
{
    readonly List<float> frames = new();

    public int Calls { get; private set; }
    public int SampleRate { get { Calls++; return 44100; } }
    public bool IsReady { get { Calls++; return true; } }
    public bool Disposed { get; private set; }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        Calls++;
        foreach (var s in stereoFrames)
            frames.Add(s);
    }

    public void Pump() => Calls++;

    public void Dispose()
    {
        Calls++;
        Disposed = true;
    }

    public void Clear() => frames.Clear();

    /// <summary>Mean absolute level of the left and right channels over what was captured since the last clear.</summary>
    public (float Left, float Right) Level()
    {
        double l = 0, r = 0;
        int n = frames.Count / 2;
        for (int i = 0; i < n; i++)
        {
            l += Math.Abs(frames[2 * i]);
            r += Math.Abs(frames[2 * i + 1]);
        }
        return n == 0 ? (0f, 0f) : ((float)(l / n), (float)(r / n));
    }
}

/// <summary>A host with a sound device attached (not headless), and clips made to measure gains with.</summary>
sealed class AudioRig : IDisposable
{
    readonly string content = Path.Combine(Path.GetTempPath(), "duskhouse-tests", Guid.NewGuid().ToString("N"));

    public AudioRig(bool headless = false)
    {
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        Host = new EngineHost(new EngineOptions { ContentDirectory = content, Headless = headless, FrameStep = 0.02f });
        Audio = Host.GetSystem<AudioSystem>();
        Audio.AttachDevice(Device);
    }

    public EngineHost Host { get; }
    public AudioSystem Audio { get; }
    public CaptureDevice Device { get; } = new();

    /// <summary>A mono clip holding one value throughout, so the output level is the gain times that value.</summary>
    public static AudioClip Constant(float seconds, float value = 0.5f, string name = "constant")
    {
        var samples = new float[(int)(seconds * 44100)];
        Array.Fill(samples, value);
        return new AudioClip(name, samples, 1, 44100);
    }

    public AudioSource Source(AudioClip clip, AudioChannel channel = AudioChannel.Gameplay, float spatialBlend = 0f, string name = "Source")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Channel = channel;
        source.SpatialBlend = spatialBlend;
        return source;
    }

    /// <summary>Steps frames and returns the output level they produced.</summary>
    public (float Left, float Right) Listen(int frames = 5)
    {
        Device.Clear();
        Host.StepFrames(frames, 0.02f);
        return Device.Level();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(content, recursive: true); } catch (IOException) { }
    }
}
