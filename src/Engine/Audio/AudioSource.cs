using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (looping or not, pausable, seekable) and any number of
/// overlapping one-shots. A 3D source fades with distance from the listener and pans by direction; a 2D source
/// (music, interface) plays straight to both ears.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float volume = 1f;
    float pitch = 1f;
    float spatialBlend;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip;

    /// <summary>Loudness of everything this source plays, 0 to 1.</summary>
    [Range(0, 1)] public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed: 2 plays an octave up and twice as fast.</summary>
    [Range(0, 4)] public float Pitch { get => pitch; set => pitch = Math.Clamp(value, 0f, 4f); }

    /// <summary>The main clip starts again at its end.</summary>
    public bool Loop;

    /// <summary>Starts the clip whenever the source becomes enabled (also when the scene loads).</summary>
    public bool PlayOnEnable;

    /// <summary>Silences the source while it keeps playing on.</summary>
    public bool Mute;

    /// <summary>0 plays the source flat in both ears (2D); 1 places it in the world (3D).</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>Closer than this (metres) a 3D source plays at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this (metres) a 3D source is silent.</summary>
    public float MaxDistance = 30f;

    /// <summary>The mix bus: gameplay sounds hold while the game is paused, interface and music do not.</summary>
    public AudioChannel Channel = AudioChannel.Gameplay;

    /// <summary>The same switch as <see cref="PlayOnEnable"/>, under the name level files often use.</summary>
    public bool PlayOnAwake { get => PlayOnEnable; set => PlayOnEnable = value; }

    internal AudioVoice? mainVoice;
    float pendingStartTime;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip != null)
            Play();
    }

    protected internal override void OnDisable() => AudioSystem.Of(this).StopSource(this);

    /// <summary>True while the main clip plays or waits out its delay; false when paused, stopped or ended.</summary>
    public bool IsPlaying => mainVoice is { Active: true, Paused: false };

    /// <summary>Playback position of the main clip in seconds; setting it seeks (or sets where the next Play starts).</summary>
    public float Time
    {
        get => mainVoice is { Active: true } v ? (float)(v.Position / v.Clip.Frequency) : pendingStartTime;
        set
        {
            if (mainVoice is { Active: true } v)
                v.Position = Math.Clamp(value, 0f, v.Clip.Length) * v.Clip.Frequency;
            else
                pendingStartTime = Math.Max(0f, value);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning (or from a position set through <see cref="Time"/>).</summary>
    public void Play() => PlayAfterFrames(0);

    /// <summary>Starts <see cref="Clip"/> after <paramref name="delaySamples"/> samples at the mixer's rate.</summary>
    public void Play(ulong delaySamples) => PlayAfterFrames((long)Math.Min(delaySamples, (ulong)long.MaxValue));

    /// <summary>Starts <see cref="Clip"/> after <paramref name="seconds"/>; the wait holds with the game when it is a gameplay sound.</summary>
    public void PlayDelayed(float seconds)
    {
        var system = AudioSystem.Of(this);
        PlayAfterFrames((long)Math.Round(Math.Max(0f, seconds) * system.SampleRate));
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled)
            return;
        var v = AudioSystem.Of(this).StartVoice(clip, this, isMain: false);
        v.VolumeScale = Math.Max(0f, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        AudioSystem.Of(this).StopSource(this);
        pendingStartTime = 0f;
    }

    /// <summary>Holds the main clip where it is until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (mainVoice is { Active: true } v)
            v.Paused = true;
    }

    public void UnPause()
    {
        if (mainVoice is { Active: true } v)
            v.Paused = false;
    }

    /// <summary>Plays a clip once at a point in the world, on a voice of its own that ends with the clip.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
            return;
        EngineHost.Current?.GetSystem<AudioSystem>().PlayAtPoint(clip, position, volume);
    }

    void PlayAfterFrames(long delayFrames)
    {
        if (Clip == null || !IsActiveAndEnabled)
            return;
        var system = AudioSystem.Of(this);
        if (mainVoice is { Active: true } old)
            system.Release(old);
        var v = system.StartVoice(Clip, this, isMain: true);
        v.DelayFrames = delayFrames;
        // only a start past the beginning needs the clip's length, so a clip still being made is not waited for
        v.Position = pendingStartTime > 0f ? Math.Min(pendingStartTime, Clip.Length) * Clip.Frequency : 0.0;
        pendingStartTime = 0f;
        mainVoice = v;
    }
}
