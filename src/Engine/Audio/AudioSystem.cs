using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Mixes every playing voice in software into stereo float frames, once per game frame, for as much time as the
/// frame took. Playback advances the same way with or without sound hardware, so a silent run behaves like a
/// loud one; an attached <see cref="IAudioDevice"/> only receives the result.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Voices that can sound at once; past this the quietest voice gives way.</summary>
    public const int MaxVoices = 64;

    // mixing works in blocks so the buffers stay small and gains ramp smoothly within a block
    const int BlockFrames = 512;
    const float Sqrt2 = 1.41421356f;

    // how long a voice that waited for its clip takes to come up to its volume
    const float FadeInSeconds = 0.6f;

    readonly AudioVoice[] pool = new AudioVoice[MaxVoices];
    readonly Stack<AudioVoice> free = new(MaxVoices);
    readonly List<AudioVoice> active = new(MaxVoices);
    readonly List<AudioListener> listeners = new(2);
    readonly float[] mix = new float[BlockFrames * 2];
    EngineHost host = null!;
    IAudioDevice? device;
    double pendingFrames;

    public AudioSystem()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            pool[i] = new AudioVoice();
            free.Push(pool[i]);
        }
    }

    /// <summary>Scales everything, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Scales the music channel, 0 to 1 (the player's music setting).</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Scales the interface channel, 0 to 1.</summary>
    public float InterfaceVolume { get; set; } = 1f;

    /// <summary>Output frames per second: the device's rate, or 44100 without one.</summary>
    public int SampleRate { get; private set; } = DefaultSampleRate;

    /// <summary>The hardware being fed, or null when the game plays silently.</summary>
    public IAudioDevice? Device => device;

    /// <summary>Voices sounding or waiting to start.</summary>
    public int ActiveVoiceCount => active.Count;

    /// <summary>Peak level of the left and right output over the last moments, for meters; falls back slowly.</summary>
    public float MeterLeft { get; private set; }
    public float MeterRight { get; private set; }

    /// <summary>The listener 3D sources are heard from: the first enabled one.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    void IEngineSystem.Attach(EngineHost owner) => host = owner;

    internal static AudioSystem Of(Component c) => (c.SceneObject.host ?? EngineHost.Require).GetSystem<AudioSystem>();

    /// <summary>
    /// Sends the mix to <paramref name="output"/> from now on. A headless host ignores it, so test and server
    /// runs never reach sound hardware; a device that failed to open is ignored as well.
    /// </summary>
    public void AttachDevice(IAudioDevice output)
    {
        if (host != null && host.Options.Headless)
        {
            EngineLog.Info("audio: headless run, sound device left unused");
            return;
        }
        if (!output.IsReady)
        {
            EngineLog.Info("audio: sound device not available, playing silently");
            return;
        }
        DetachDevice();
        device = output;
        SampleRate = output.SampleRate > 0 ? output.SampleRate : DefaultSampleRate;
        pendingFrames = 0;
    }

    /// <summary>Stops feeding the device and closes it.</summary>
    public void DetachDevice()
    {
        var old = device;
        device = null;
        old?.Dispose();
    }

    void IEngineSystem.AfterLateFrame() => Render(host.Time.UnscaledDeltaTime);

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        // voices at a point belong to the level they were played in
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i].Owner == null)
                Release(active[i]);
    }

    void IEngineSystem.Shutdown()
    {
        for (int i = active.Count - 1; i >= 0; i--)
            Release(active[i]);
        DetachDevice();
    }

    /// <summary>Mixes <paramref name="seconds"/> of output and hands it to the device, if any.</summary>
    internal void Render(float seconds)
    {
        pendingFrames += Math.Max(0f, seconds) * (double)SampleRate;
        // frame times arrive as floats (0.02f is a hair under 0.02); round off that dust instead of losing a sample
        int frames = (int)(pendingFrames + 1e-3);
        pendingFrames -= frames;
        float peakL = 0f, peakR = 0f;
        if (device == null)
        {
            // nobody listens: voices move on exactly as a mix would move them, and no sample is touched
            while (frames > 0)
            {
                int n = Math.Min(frames, BlockFrames);
                AdvanceBlock(n);
                frames -= n;
            }
            MeterLeft = MeterRight = 0f;
            return;
        }
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            MixBlock(n);
            for (int i = 0; i < n; i++)
            {
                peakL = Math.Max(peakL, Math.Abs(mix[2 * i]));
                peakR = Math.Max(peakR, Math.Abs(mix[2 * i + 1]));
            }
            if (device != null)
                device.Write(new ReadOnlySpan<float>(mix, 0, n * 2));
            frames -= n;
        }
        device?.Pump();
        float fall = seconds * 1.5f;
        MeterLeft = Math.Max(peakL, MeterLeft - fall);
        MeterRight = Math.Max(peakR, MeterRight - fall);
    }

    void MixBlock(int n)
    {
        Array.Clear(mix, 0, n * 2);
        bool gameplayHeld = host != null && host.Time.TimeScale <= 0f;
        // without a listener the main camera hears; without either, the world origin facing forward
        Transform? head = Listener?.Transform ?? Camera.Main?.Transform;
        Vector3 ears = head != null ? head.Position : Vector3.Zero;
        Quaternion facing = head != null ? Quaternion.Inverse(head.Rotation) : Quaternion.Identity;

        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            var channel = v.Owner?.Channel ?? v.Channel;
            if (v.Paused || (gameplayHeld && channel == AudioChannel.Gameplay))
                continue;
            if (MixVoice(v, n, channel, ears, facing))
                Release(v);
        }

        // a soft knee keeps many loud voices from clipping hard
        for (int i = 0; i < n * 2; i++)
        {
            float x = mix[i];
            float a = Math.Abs(x);
            if (a > 0.8f)
                mix[i] = MathF.CopySign(0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f), x);
        }
    }

    /// <summary>The voices' side of <see cref="MixBlock"/> without the mixing: delays, positions, loops and ends.</summary>
    void AdvanceBlock(int n)
    {
        bool gameplayHeld = host != null && host.Time.TimeScale <= 0f;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var v = active[i];
            var channel = v.Owner?.Channel ?? v.Channel;
            if (v.Paused || (gameplayHeld && channel == AudioChannel.Gameplay))
                continue;
            if (AdvanceVoice(v, n))
                Release(v);
        }
    }

    /// <summary>
    /// Where in this block of <paramref name="n"/> frames a voice starts sounding; false while its clip is still
    /// being made or its delay outlasts the block.
    /// </summary>
    static bool StartsInBlock(AudioVoice v, int n, out int start)
    {
        start = 0;
        if (!v.Clip.IsReady)
        {
            // still being made: hold at the start, then come in softly rather than with a jump
            v.FadeIn = 0f;
            return false;
        }
        if (v.DelayFrames > 0)
        {
            if (v.DelayFrames >= n)
            {
                v.DelayFrames -= n;
                return false;
            }
            start = (int)v.DelayFrames;
            v.DelayFrames = 0;
        }
        return true;
    }

    /// <summary>Moves one voice through the block as <see cref="MixVoice"/> does; true when it reached its end.</summary>
    bool AdvanceVoice(AudioVoice v, int n)
    {
        var clip = v.Clip;
        var src = v.Owner;
        if (!StartsInBlock(v, n, out int start))
            return false;
        bool loop = src != null && v.IsMain && src.Loop;
        float pitch = src?.Pitch ?? 1f;
        double step = pitch * clip.Frequency / (double)SampleRate;
        int len = clip.ReadyFrames;
        double pos = v.Position;
        bool ended = len == 0;
        // the same sums in the same order as the mix, so a silent run ends each sound on the same block
        for (int i = start; i < n && !ended; i++)
        {
            pos += step;
            if (pos >= len)
            {
                if (loop)
                    pos %= len;
                else
                    ended = true;
            }
        }
        v.Position = ended ? len : pos;
        return ended;
    }

    /// <summary>Adds one voice to the block; true when it reached its end.</summary>
    bool MixVoice(AudioVoice v, int n, AudioChannel channel, Vector3 ears, Quaternion facing)
    {
        var clip = v.Clip;
        var src = v.Owner;
        if (!StartsInBlock(v, n, out int start))
            return false;

        TargetGains(v, channel, ears, facing, out float ll, out float lr, out float rl, out float rr, out float dull);
        if (v.FadeIn < 1f)
        {
            if (!v.HasGains)
                v.LL = v.LR = v.RL = v.RR = 0f;
            v.HasGains = true;
            v.FadeIn = Math.Min(1f, v.FadeIn + n / (FadeInSeconds * SampleRate));
            ll *= v.FadeIn; lr *= v.FadeIn; rl *= v.FadeIn; rr *= v.FadeIn;
        }
        if (!v.HasGains)
        {
            v.LL = ll; v.LR = lr; v.RL = rl; v.RR = rr;
            v.Dull = dull;
            v.HasGains = true;
        }

        bool loop = src != null && v.IsMain && src.Loop;
        float pitch = src?.Pitch ?? 1f;
        double step = pitch * clip.Frequency / (double)SampleRate;
        var data = clip.Data;
        int len = clip.ReadyFrames;
        bool stereo = clip.Channels == 2;
        double pos = v.Position;
        int count = n - start;
        float inv = 1f / count;
        float dLL = (ll - v.LL) * inv, dLR = (lr - v.LR) * inv, dRL = (rl - v.RL) * inv, dRR = (rr - v.RR) * inv;
        float gLL = v.LL, gLR = v.LR, gRL = v.RL, gRR = v.RR;
        float a = v.Dull, dA = (dull - v.Dull) * inv;
        float memL = v.MemoryL, memR = v.MemoryR;
        bool ended = len == 0;

        for (int i = start; i < n && !ended; i++)
        {
            int i0 = (int)pos;
            float f = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= len)
                i1 = loop ? 0 : i0;
            float l, r;
            // the stored 16-bit steps come back to [-1, 1] as they are read
            if (stereo)
            {
                l = (data[2 * i0] + (data[2 * i1] - data[2 * i0]) * f) * AudioClip.SampleScale;
                r = (data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * f) * AudioClip.SampleScale;
            }
            else
            {
                l = (data[i0] + (data[i1] - data[i0]) * f) * AudioClip.SampleScale;
                r = l;
            }
            a += dA;
            memL += a * (l - memL);
            memR += a * (r - memR);
            l = memL;
            r = memR;
            gLL += dLL; gLR += dLR; gRL += dRL; gRR += dRR;
            mix[2 * i] += gLL * l + gLR * r;
            mix[2 * i + 1] += gRL * l + gRR * r;

            pos += step;
            if (pos >= len)
            {
                if (loop)
                    pos %= len;
                else
                    ended = true;
            }
        }
        v.Position = ended ? len : pos;
        v.LL = ll; v.LR = lr; v.RL = rl; v.RR = rr;
        v.Dull = dull;
        v.MemoryL = memL;
        v.MemoryR = memR;
        return ended;
    }

    void TargetGains(AudioVoice v, AudioChannel channel, Vector3 ears, Quaternion facing,
        out float ll, out float lr, out float rl, out float rr, out float dull)
    {
        dull = 1f;
        var src = v.Owner;
        float gain = MasterVolume * v.VolumeScale * channel switch
        {
            AudioChannel.Music => MusicVolume,
            AudioChannel.Interface => InterfaceVolume,
            _ => 1f,
        };
        float blend = 1f;
        Vector3 at = v.Point;
        float min = 1f, max = 30f;
        if (src != null)
        {
            gain *= src.Mute ? 0f : src.Volume;
            blend = src.SpatialBlend;
            min = src.MinDistance;
            max = src.MaxDistance;
            if (blend > 0f)
                at = src.Transform.Position;
        }

        // 2D: each ear hears its own channel of the clip
        float flat = gain * (1f - blend);
        ll = flat; rr = flat; lr = 0f; rl = 0f;
        if (blend <= 0f)
            return;

        SpatialGains(at - ears, facing, min, max, out float left, out float right);
        dull = 1f + blend * (Smoothing(at - ears, facing, min, max, SampleRate) - 1f);
        // 3D: the clip folds to mono and is placed by the ear gains
        float placed = gain * blend * 0.5f;
        ll += placed * left; lr += placed * left;
        rl += placed * right; rr += placed * right;
    }

    /// <summary>
    /// Ear gains of a point at <paramref name="offset"/> from the listener: full volume inside the minimum
    /// distance, then falling off with distance and fading to silence at the maximum; panned by how far to the
    /// side it lies, and a little quieter from behind.
    /// </summary>
    internal static void SpatialGains(Vector3 offset, Quaternion inverseFacing, float min, float max, out float left, out float right)
    {
        float d = offset.Length();
        float att = Attenuation(d, min, max);
        float pan = 0f, rear = 1f;
        if (d > 1e-4f)
        {
            var local = Vector3.Transform(offset, inverseFacing) / d;
            pan = Math.Clamp(local.X, -1f, 1f);
            if (local.Z < 0f)
                rear = 1f + 0.25f * local.Z;
        }
        // constant power across the arc, normalised so a source straight ahead plays at unity in both ears
        float angle = (pan + 1f) * MathF.PI * 0.25f;
        left = att * rear * Math.Min(1f, Sqrt2 * MathF.Cos(angle));
        right = att * rear * Math.Min(1f, Sqrt2 * MathF.Sin(angle));
    }

    /// <summary>
    /// The low-pass factor for a point: far sounds lose their top (air and walls), sounds from behind a
    /// little more, which is much of what tells the ear that something is over there and not here.
    /// </summary>
    internal static float Smoothing(Vector3 offset, Quaternion inverseFacing, float min, float max, int sampleRate)
    {
        float d = offset.Length();
        float far = max > min ? Math.Clamp((d - min) / (max - min), 0f, 1f) : 0f;
        float cutoff = 18000f * MathF.Pow(2500f / 18000f, MathF.Sqrt(far));
        if (d > 1e-4f && Vector3.Transform(offset, inverseFacing).Z < 0f)
            cutoff *= 1f + 0.4f * Vector3.Transform(offset, inverseFacing).Z / d;
        return 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
    }

    internal static float Attenuation(float distance, float min, float max)
    {
        min = Math.Max(min, 1e-3f);
        if (distance <= min)
            return 1f;
        if (distance >= max)
            return 0f;
        return min / distance * (max - distance) / (max - min);
    }

    // ---- voices ----

    internal AudioVoice StartVoice(AudioClip clip, AudioSource? owner, bool isMain)
    {
        var v = free.Count > 0 ? free.Pop() : Steal();
        v.Reset();
        v.Clip = clip;
        v.Owner = owner;
        v.IsMain = isMain;
        v.Active = true;
        active.Add(v);
        return v;
    }

    internal void PlayAtPoint(AudioClip clip, Vector3 position, float volume)
    {
        var v = StartVoice(clip, null, isMain: false);
        v.Point = position;
        v.VolumeScale = Math.Clamp(volume, 0f, 1f);
        v.Channel = AudioChannel.Gameplay;
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i].Owner == source)
                Release(active[i]);
        source.mainVoice = null;
    }

    internal void Release(AudioVoice v)
    {
        if (!v.Active)
            return;
        // searched by hand: List.IndexOf would make the voice type's comparer in the frame of the first release
        int index = -1;
        for (int i = 0; i < active.Count; i++)
            if (ReferenceEquals(active[i], v))
                index = i;
        if (index >= 0)
        {
            active[index] = active[^1];
            active.RemoveAt(active.Count - 1);
        }
        if (v.Owner != null && v.Owner.mainVoice == v)
            v.Owner.mainVoice = null;
        v.Reset();
        free.Push(v);
    }

    AudioVoice Steal()
    {
        AudioVoice quietest = active[0];
        float least = float.MaxValue;
        for (int i = 0; i < active.Count; i++)
        {
            var v = active[i];
            float level = Math.Abs(v.LL) + Math.Abs(v.LR) + Math.Abs(v.RL) + Math.Abs(v.RR);
            if (level < least)
            {
                least = level;
                quietest = v;
            }
        }
        Release(quietest);
        return free.Pop();
    }

    internal void AddListener(AudioListener l)
    {
        if (!listeners.ContainsSame(l))
            listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.RemoveSame(l);
}
