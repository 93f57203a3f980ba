namespace DuskHouse.Engine;

/// <summary>
/// Sound hardware that plays what the mixer makes. The mixer hands it interleaved stereo float frames once per
/// game frame from the main thread; the device queues them and must never block.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Frames per second the device plays; the mixer renders at this rate.</summary>
    int SampleRate { get; }

    /// <summary>False when the hardware could not be opened; the mixer then stops feeding it.</summary>
    bool IsReady { get; }

    /// <summary>Queues interleaved stereo frames. When the queue is full the device drops what does not fit.</summary>
    void Write(ReadOnlySpan<float> stereoFrames);

    /// <summary>Called once per frame after <see cref="Write"/>, to hand queued frames to the hardware.</summary>
    void Pump();
}
