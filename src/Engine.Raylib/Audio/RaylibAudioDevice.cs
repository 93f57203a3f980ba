using Raylib_cs;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// Plays the engine's mix through raylib's audio device: frames the mixer writes wait in a ring, and each frame
/// the ring refills whichever half of raylib's stream buffer has finished playing. Nothing here blocks; when the
/// machine has no sound device, <see cref="IsReady"/> is false and the engine plays silently.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // one half of raylib's double buffer; small enough for low latency, big enough to ride out a slow frame
    const int StreamFrames = 1024;

    // frames queued past this are dropped so the sound never lags the picture
    const int MaxQueuedFrames = StreamFrames * 4;

    readonly float[] ring = new float[MaxQueuedFrames * 2 * 2];
    readonly float[] chunk = new float[StreamFrames * 2];
    int readIndex;
    int queued;
    AudioStream stream;
    bool openedDevice;

    RaylibAudioDevice(int sampleRate) => SampleRate = sampleRate;

    public int SampleRate { get; }

    public bool IsReady { get; private set; }

    /// <summary>Opens the default sound device; check <see cref="IsReady"/> (false on a machine without sound).</summary>
    public static RaylibAudioDevice Open(int sampleRate = AudioSystem.DefaultSampleRate)
    {
        var device = new RaylibAudioDevice(sampleRate);
        device.Start();
        return device;
    }

    void Start()
    {
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.InitAudioDevice();
                openedDevice = true;
            }
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                EngineLog.Warning("audio: no sound device, the game plays silently");
                Close();
                return;
            }
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            stream = Raylib_cs.Raylib.LoadAudioStream((uint)SampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                EngineLog.Warning("audio: could not open an output stream, the game plays silently");
                Close();
                return;
            }
            Raylib_cs.Raylib.PlayAudioStream(stream);
            IsReady = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Warning($"audio: sound library unavailable ({e.Message}), the game plays silently");
            IsReady = false;
        }
    }

    public void Write(ReadOnlySpan<float> stereoFrames)
    {
        if (!IsReady)
            return;
        int frames = stereoFrames.Length / 2;
        int capacity = ring.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            if (queued == capacity)
            {
                readIndex = (readIndex + 1) % capacity;
                queued--;
            }
            int w = (readIndex + queued) % capacity;
            ring[2 * w] = stereoFrames[2 * f];
            ring[2 * w + 1] = stereoFrames[2 * f + 1];
            queued++;
        }
        // keep latency bounded: drop the oldest frames past the limit
        if (queued > MaxQueuedFrames)
        {
            int drop = queued - MaxQueuedFrames;
            readIndex = (readIndex + drop) % capacity;
            queued -= drop;
        }
    }

    public void Pump()
    {
        if (!IsReady)
            return;
        int capacity = ring.Length / 2;
        while (queued >= StreamFrames && Raylib_cs.Raylib.IsAudioStreamProcessed(stream))
        {
            for (int f = 0; f < StreamFrames; f++)
            {
                chunk[2 * f] = ring[2 * readIndex];
                chunk[2 * f + 1] = ring[2 * readIndex + 1];
                readIndex = (readIndex + 1) % capacity;
            }
            queued -= StreamFrames;
            fixed (float* p = chunk)
                Raylib_cs.Raylib.UpdateAudioStream(stream, p, StreamFrames);
        }
    }

    public void Dispose() => Close();

    void Close()
    {
        if (IsReady)
        {
            Raylib_cs.Raylib.StopAudioStream(stream);
            Raylib_cs.Raylib.UnloadAudioStream(stream);
        }
        IsReady = false;
        if (openedDevice)
        {
            openedDevice = false;
            if (Raylib_cs.Raylib.IsAudioDeviceReady())
                Raylib_cs.Raylib.CloseAudioDevice();
        }
    }
}
