namespace DuskHouse.Engine;

/// <summary>
/// The building blocks the sound bank is made from: buffers, envelopes, modal impacts, filtered noise,
/// stick-slip creaks, a formant voice, and the finishing steps (normalise, fade, seamless loops).
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static int Frames(float seconds) => Math.Max(1, (int)(seconds * Rate));

    public static float[] Buffer(float seconds) => new float[Frames(seconds)];

    /// <summary>Exponential decay that falls 60 dB in <paramref name="t60"/> seconds.</summary>
    public static float Decay(float t, float t60) => MathF.Exp(-6.9f * t / Math.Max(t60, 1e-4f));

    /// <summary>A smooth 0..1..0 bump across [0, 1].</summary>
    public static float Hann(float x) => x <= 0f || x >= 1f ? 0f : 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * x);

    public static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Attack, then an exponential fall: the shape of most hits.</summary>
    public static float Hit(float t, float attack, float t60) => t < 0f ? 0f : t < attack ? t / attack : Decay(t - attack, t60);

    /// <summary>
    /// A struck object as a sum of decaying sine modes. Each mode is (frequency Hz, t60 seconds, amplitude);
    /// <paramref name="pitch"/> scales every frequency, so one recipe gives several variants.
    /// </summary>
    public static void Modes(float[] dst, float at, ReadOnlySpan<(float Freq, float T60, float Amp)> modes, float gain, float pitch = 1f, float attack = 0.0008f)
    {
        int start = Frames(at);
        for (int m = 0; m < modes.Length; m++)
        {
            var (freq, t60, amp) = modes[m];
            float f = freq * pitch;
            if (f >= Rate * 0.45f)
                continue;
            float w = 2f * MathF.PI * f / Rate;
            int len = Math.Min(dst.Length - start, Frames(t60 * 1.2f));
            float k = MathF.Exp(-6.9f / (t60 * Rate));
            float env = 1f;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                float a = t < attack ? t / attack : 1f;
                dst[start + i] += gain * amp * a * env * MathF.Sin(w * i);
                env *= k;
            }
        }
    }

    /// <summary>A burst of noise through a filter with a hit envelope: scuffs, thuds, crunches, breath.</summary>
    public static void NoiseBurst(float[] dst, float at, float attack, float t60, float gain, ref SynthRandom rng, Biquad filter)
    {
        int start = Frames(at);
        int len = Math.Min(dst.Length - start, Frames(attack + t60 * 1.1f));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            dst[start + i] += gain * Hit(t, attack, t60) * filter.Process(rng.Bipolar());
        }
    }

    /// <summary>Noise shaped by any envelope over a span of seconds.</summary>
    public static void ShapedNoise(float[] dst, float at, float duration, Func<float, float> envelope, float gain, ref SynthRandom rng, Biquad filter)
    {
        int start = Frames(at);
        int len = Math.Min(dst.Length - start, Frames(duration));
        for (int i = 0; i < len; i++)
            dst[start + i] += gain * envelope(i / (float)len) * filter.Process(rng.Bipolar());
    }

    /// <summary>Many tiny random clicks through a band: grit, gravel, splinters, chain rattle.</summary>
    public static void Crackle(float[] dst, float at, float duration, float perSecond, float gain, ref SynthRandom rng, float freq, float q, Func<float, float>? envelope = null)
    {
        int start = Frames(at);
        int len = Math.Min(dst.Length - start, Frames(duration));
        var band = Biquad.BandPass(freq, q);
        float chance = perSecond / Rate;
        float spark = 0f;
        for (int i = 0; i < len; i++)
        {
            if (rng.Next() < chance)
                spark = rng.Range(0.3f, 1f) * (rng.Next() < 0.5f ? -1f : 1f);
            float e = envelope?.Invoke(i / (float)len) ?? 1f;
            dst[start + i] += gain * e * band.Process(spark);
            spark *= 0.6f;
        }
    }

    /// <summary>
    /// Stick-slip friction: an irregular train of impulses at <paramref name="rate"/> (Hz, over normalised time)
    /// ringing a bank of narrow resonances. The sound of hinges, floorboards and bowed metal.
    /// </summary>
    public static void Creak(float[] dst, float at, float duration, Func<float, float> rate, Func<float, float> envelope,
        ReadOnlySpan<(float Freq, float Q, float Gain)> body, float gain, ref SynthRandom rng, float jitter = 0.25f)
    {
        int start = Frames(at);
        int len = Math.Min(dst.Length - start, Frames(duration));
        var pulses = new float[len];
        float phase = 0f;
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            phase += rate(x) / Rate * (1f + jitter * rng.Bipolar());
            if (phase >= 1f)
            {
                phase -= 1f;
                pulses[i] = envelope(x) * rng.Range(0.6f, 1f);
            }
        }
        for (int b = 0; b < body.Length; b++)
        {
            var band = Biquad.BandPass(body[b].Freq, body[b].Q);
            for (int i = 0; i < len; i++)
                dst[start + i] += gain * body[b].Gain * band.Process(pulses[i]);
        }
    }

    /// <summary>A band-limited sawtooth step (polyBLEP), phase in [0, 1), dt = frequency / rate.</summary>
    public static float Saw(float phase, float dt)
    {
        float y = 2f * phase - 1f;
        if (phase < dt) { float t = phase / dt; y -= t + t - t * t - 1f; }
        else if (phase > 1f - dt) { float t = (phase - 1f) / dt; y -= t * t + t + t + 1f; }
        return y;
    }

    /// <summary>Vowel resonances of a voice: three formants (Hz) with their bandwidths fixed by the voice.</summary>
    public readonly record struct Vowel(float F1, float F2, float F3)
    {
        public static readonly Vowel A = new(730, 1090, 2440);
        public static readonly Vowel O = new(570, 840, 2410);
        public static readonly Vowel U = new(300, 870, 2240);
        public static readonly Vowel Uh = new(640, 1190, 2390);
        public static readonly Vowel E = new(530, 1840, 2480);
        public static readonly Vowel Breath = new(600, 1500, 2800);

        public static Vowel Mix(Vowel a, Vowel b, float t) => new(Lerp(a.F1, b.F1, t), Lerp(a.F2, b.F2, t), Lerp(a.F3, b.F3, t));
        public Vowel Scale(float k) => new(F1 * k, F2 * k, F3 * k);
    }

    /// <summary>
    /// A voice: a glottal sawtooth (with jitter, roughness and optional period doubling for a growl) plus breath
    /// noise, through three moving formants. Pitch, vowel and loudness are functions of normalised time.
    /// </summary>
    public static void Voice(float[] dst, float at, float duration, Func<float, float> pitch, Func<float, Vowel> vowel,
        Func<float, float> loudness, ref SynthRandom rng, float breathiness = 0.15f, float roughness = 0f, float growl = 0f, float gain = 1f)
    {
        int start = Frames(at);
        int len = Math.Min(dst.Length - start, Frames(duration));
        var f1 = new Biquad(); var f2 = new Biquad(); var f3 = new Biquad();
        var tilt = Biquad.LowPass(3500f, 0.6f);
        var air = Biquad.HighPass(400f);
        float phase = 0f, wobble = 0f, sub = 0f;
        float rough = 1f;
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            if ((i & 31) == 0)
            {
                var v = vowel(x);
                f1.SetBandPass(v.F1, 5f);
                f2.SetBandPass(v.F2, 8f);
                f3.SetBandPass(v.F3, 10f);
                wobble = wobble * 0.9f + 0.1f * rng.Bipolar();
            }
            float f0 = pitch(x) * (1f + 0.02f * wobble);
            float dt = f0 / Rate;
            phase += dt;
            bool wrapped = phase >= 1f;
            if (wrapped)
            {
                phase -= 1f;
                sub = -sub + (sub == 0f ? 1f : 0f);
                rough = 1f - roughness * rng.Next();
            }
            float source = -Saw(phase, dt) * rough;
            if (growl > 0f)
                source *= 1f - growl * (sub > 0f ? 0.8f : 0f);
            source = tilt.Process(source) + breathiness * air.Process(rng.Bipolar());
            float y = f1.Process(source) * 1.0f + f2.Process(source) * 0.6f + f3.Process(source) * 0.3f;
            dst[start + i] += gain * loudness(x) * y;
        }
    }

    /// <summary>Unvoiced breath: noise through the formants of <paramref name="vowel"/>, shaped by an envelope.</summary>
    public static void Breath(float[] dst, float at, float duration, Vowel vowel, Func<float, float> envelope, float gain, ref SynthRandom rng)
    {
        int start = Frames(at);
        int len = Math.Min(dst.Length - start, Frames(duration));
        var f1 = Biquad.BandPass(vowel.F1, 2.5f);
        var f2 = Biquad.BandPass(vowel.F2, 4f);
        var f3 = Biquad.BandPass(vowel.F3, 5f);
        var hiss = Biquad.BandPass(5000f, 0.7f);
        for (int i = 0; i < len; i++)
        {
            float n = rng.Bipolar();
            float y = f1.Process(n) + 0.8f * f2.Process(n) + 0.5f * f3.Process(n) + 0.05f * hiss.Process(n);
            dst[start + i] += gain * envelope(i / (float)len) * y;
        }
    }

    /// <summary>A sine whose frequency glides from <paramref name="from"/> to <paramref name="to"/> Hz under a hit envelope: kicks, booms, heartbeats.</summary>
    public static void Sweep(float[] dst, float at, float from, float to, float glide, float attack, float t60, float gain)
    {
        int start = Frames(at);
        int len = Math.Min(dst.Length - start, Frames(attack + t60 * 1.1f));
        float phase = 0f;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float f = to + (from - to) * MathF.Exp(-t / Math.Max(glide, 1e-4f));
            phase += 2f * MathF.PI * f / Rate;
            dst[start + i] += gain * Hit(t, attack, t60) * MathF.Sin(phase);
        }
    }

    /// <summary>Gentle saturation; loud layers bunch up instead of clipping.</summary>
    public static void Drive(float[] buffer, float amount)
    {
        // saturation depends on level, so bring the input to a known peak first
        Normalize(buffer, 1f);
        float norm = 1f / MathF.Tanh(amount);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * amount) * norm;
    }

    public static void Fade(float[] buffer, float inSeconds, float outSeconds, int channels = 1)
    {
        int frames = buffer.Length / channels;
        int fin = Math.Min(frames, (int)(inSeconds * Rate));
        int fout = Math.Min(frames, (int)(outSeconds * Rate));
        for (int i = 0; i < fin; i++)
            for (int c = 0; c < channels; c++)
                buffer[i * channels + c] *= i / (float)fin;
        for (int i = 0; i < fout; i++)
            for (int c = 0; c < channels; c++)
                buffer[(frames - 1 - i) * channels + c] *= i / (float)fout;
    }

    /// <summary>Scales the buffer so its highest sample is <paramref name="peak"/>; leaves silence alone.</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
            max = Math.Max(max, Math.Abs(buffer[i]));
        if (max < 1e-9f)
            return buffer;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= k;
        return buffer;
    }

    /// <summary>
    /// Makes a seamless loop: the frames past <paramref name="loopFrames"/> are cross-faded (equal power) into
    /// the start, so the end runs straight into the beginning.
    /// </summary>
    public static float[] Loop(float[] buffer, int loopFrames, int channels = 1)
    {
        int total = buffer.Length / channels;
        int tail = total - loopFrames;
        if (tail <= 0)
            throw new ArgumentException("a loop needs frames past its end to cross-fade");
        var result = new float[loopFrames * channels];
        System.Array.Copy(buffer, result, result.Length);
        for (int i = 0; i < tail && i < loopFrames; i++)
        {
            float t = (i + 0.5f) / tail;
            float fadeIn = MathF.Sin(t * MathF.PI * 0.5f), fadeOut = MathF.Cos(t * MathF.PI * 0.5f);
            for (int c = 0; c < channels; c++)
                result[i * channels + c] = buffer[i * channels + c] * fadeIn + buffer[(loopFrames + i) * channels + c] * fadeOut;
        }
        return result;
    }

    public static float[] Interleave(float[] left, float[] right)
    {
        var result = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            result[2 * i] = left[i];
            result[2 * i + 1] = right[i];
        }
        return result;
    }

    /// <summary>Rings the buffer through a room and returns it (mono).</summary>
    public static float[] Room(float[] buffer, float size, float decay, float wet, float damping = 0.35f)
    {
        new RoomReverb(size, decay, damping).Apply(buffer, wet);
        return buffer;
    }
}
