using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// One playing sound in the mixer: a clip, a read position and where it is heard from. Voices are pooled by
/// <see cref="AudioSystem"/>; a source owns at most one main voice plus any number of one-shots.
/// </summary>
internal sealed class AudioVoice
{
    public AudioClip Clip = null!;
    public AudioSource? Owner;
    public bool IsMain;

    /// <summary>Read position in clip frames; fractional because pitch resamples.</summary>
    public double Position;

    /// <summary>Output frames still to wait before the voice starts.</summary>
    public long DelayFrames;

    /// <summary>The one-shot's volume scale, or the volume of a voice played at a point.</summary>
    public float VolumeScale = 1f;

    // a voice at a point has no source; these stand in for its settings
    public Vector3 Point;
    public AudioChannel Channel;

    public bool Paused;
    public bool Active;

    /// <summary>Below 1 while a voice that waited for its clip comes up to volume.</summary>
    public float FadeIn = 1f;

    // mix coefficients of the last block (left from left, left from right, ...), ramped toward the new ones
    public float LL, LR, RL, RR;
    public bool HasGains;

    // one-pole low-pass that dulls distant and rear sounds: smoothing factor and filter memory per channel
    public float Dull = 1f;
    public float MemoryL, MemoryR;

    public void Reset()
    {
        Clip = null!;
        Owner = null;
        IsMain = false;
        Position = 0;
        DelayFrames = 0;
        VolumeScale = 1f;
        Point = default;
        Channel = AudioChannel.Gameplay;
        Paused = false;
        Active = false;
        FadeIn = 1f;
        LL = LR = RL = RR = 0f;
        HasGains = false;
        Dull = 1f;
        MemoryL = MemoryR = 0f;
    }
}
