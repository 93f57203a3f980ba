/*
 * Synthesizes breaths, a heartbeat and voiced cries as mono buffers. Curves passed to Voice and
 * Breath take normalised time, where x runs from 0 to just under 1 across the sound, not seconds.
 * Where Drive is used it comes first, then any low-pass, then any Room, then Normalize: the
 * low-pass tames harmonics that saturation adds, and the last step sets the peak. Random values
 * for the curves are drawn into locals beforehand, since a lambda cannot capture the ref parameter
 * rng.
 */
using static DuskHouse.Engine.Synth;

namespace DuskHouse.Engine;

/// <summary>Breath, heartbeat and the human and inhuman voices: a formant voice driven by pitch, vowel and loudness curves.</summary>
internal static class VoiceSounds
{
    public static float[] BreathCalm(ref SynthRandom rng)
    {
        var b = Buffer(6.4f);
        for (int c = 0; c < 2; c++)
        {
            float at = c * 3.2f;
            // The in-breath peaks late, at x = 0.64, where the Hann argument reaches 0.5. Smooth
            // opens it gently over the first quarter.
            Breath(b, at + 0.1f, 1.25f, Vowel.Breath, x => Hann(x * 0.7f + 0.05f) * Smooth(x * 4f), 0.5f, ref rng);
            // The out-breath ends 3.05 s into its 3.2 s cycle. With the 0.1 s before the next
            // in-breath that makes a pause of 0.25 s, also across the seam if the clip repeats.
            Breath(b, at + 1.55f, 1.5f, Vowel.Uh, x => Hann(x * 0.8f + 0.1f) * (1f - x * 0.3f), 0.6f, ref rng);
        }
        return Normalize(b, 0.5f);
    }

    /// <summary>Fast, ragged breathing with a voiced edge on the out-breath: fear, or a long run.</summary>
    public static float[] BreathHeavy(ref SynthRandom rng)
    {
        var b = Buffer(4.2f);
        for (int c = 0; c < 4; c++)
        {
            // Even at full jitter the out-breath ends 0.04 + 0.97 = 1.01 s into its 1.05 s slot,
            // so cycles cannot overlap.
            float at = c * 1.05f + rng.Range(0f, 0.04f);
            Breath(b, at, 0.42f, Vowel.Breath, x => Hann(x * 0.8f + 0.1f), 0.8f, ref rng);
            Breath(b, at + 0.47f, 0.5f, Vowel.A, x => Hann(x * 0.9f + 0.05f), 1f, ref rng);
            float p = rng.Range(115f, 135f);
            Voice(b, at + 0.47f, 0.45f, x => p * (1f - 0.15f * x), x => Vowel.A, x => 0.15f * Hann(x), ref rng, breathiness: 1.2f, roughness: 0.3f);
        }
        return Normalize(b, 0.7f);
    }

    /// <summary>Two beats of a racing heart (lub-dub), cut so it loops on the beat.</summary>
    public static float[] Heartbeat(ref SynthRandom rng)
    {
        var b = Buffer(1.7f);
        for (int beat = 0; beat < 2; beat++)
        {
            // Two beats of 0.85 s fill the 1.7 s buffer exactly, about 71 a minute; change the
            // spacing and the buffer together or the loop limps. The last sound ends near 1.27 s,
            // so the seam falls in silence.
            float at = beat * 0.85f;
            Sweep(b, at, 80f, 45f, 0.04f, 0.004f, 0.14f, 1f);
            NoiseBurst(b, at, 0.003f, 0.04f, 0.3f, ref rng, Biquad.LowPass(400f));
            Sweep(b, at + 0.28f, 70f, 40f, 0.04f, 0.004f, 0.12f, 0.7f);
            NoiseBurst(b, at + 0.28f, 0.003f, 0.03f, 0.18f, ref rng, Biquad.LowPass(160f));
        }
        Drive(b, 1.5f);
        return Normalize(b, 0.85f);
    }

    public static float[] Pain(ref SynthRandom rng)
    {
        float p0 = rng.Range(190f, 240f), len = rng.Range(0.35f, 0.55f);
        var vowel = rng.Next() < 0.5f ? Vowel.Uh : Vowel.A;
        var b = Buffer(len + 0.3f);
        // The attack is full at x = 0.04. Decay is given x, not seconds, so the cry is about 50 dB
        // down at its end whatever its length.
        Voice(b, 0.01f, len, x => p0 * (1f - 0.35f * x), x => Vowel.Mix(vowel, Vowel.O, x), x => Math.Min(1f, x * 25f) * Decay(x, 1.2f),
            ref rng, breathiness: 0.3f, roughness: 0.35f, growl: 0.1f);
        Breath(b, 0f, len * 0.4f, Vowel.Breath, x => Hann(x), 0.1f, ref rng);
        Drive(b, 2f);
        Biquad.LowPass(7000f).Run(b);
        return Normalize(Room(b, 0.6f, 0.3f, 0.2f), 0.85f);
    }

    /// <summary>A last groan sinking in pitch, breaking up into a gurgle and a final breath.</summary>
    public static float[] Death(ref SynthRandom rng)
    {
        var b = Buffer(2.6f);
        // Pitch sinks from 170 to about 70 Hz with a waver of 6 Hz either way. Both vowel halves
        // give O at x = 0.5, so there is no jump. The ripple in the loudness dips to half about
        // six times a second.
        Voice(b, 0.02f, 1.9f, x => 170f - 100f * x + 6f * MathF.Sin(x * 30f),
            x => x < 0.5f ? Vowel.Mix(Vowel.A, Vowel.O, x * 2f) : Vowel.Mix(Vowel.O, Vowel.U, (x - 0.5f) * 2f),
            x => Math.Min(1f, x * 12f) * (1f - x) * (0.75f + 0.25f * MathF.Sin(x * 70f)), ref rng, breathiness: 0.35f, roughness: 0.6f, growl: 0.3f);
        Breath(b, 1.9f, 0.6f, Vowel.U, x => Hann(x) * (1f - x), 0.4f, ref rng);
        Drive(b, 2f);
        Biquad.LowPass(7000f).Run(b);
        return Normalize(Room(b, 0.7f, 0.4f, 0.25f), 0.85f);
    }

    /// <summary>A low, wet growl with a rattling undertone (period doubling in the throat).</summary>
    public static float[] ZombieGrowl(ref SynthRandom rng)
    {
        // The value wob is in radians over the whole clip, so 5 to 9 gives roughly one slow swing
        // of pitch.
        float p0 = rng.Range(70f, 95f), len = rng.Range(1.2f, 1.8f), wob = rng.Range(5f, 9f);
        var b = Buffer(len + 0.5f);
        // A growl of 0.8 cuts every other glottal cycle to 1 - 0.8 * 0.8 = 0.36. The waveform then
        // repeats every two cycles, so an 80 Hz voice gains a 40 Hz undertone.
        Voice(b, 0.02f, len, x => p0 * (1f + 0.12f * MathF.Sin(x * wob) - 0.15f * x),
            x => Vowel.Mix(Vowel.O, Vowel.A, Hann(x)), x => Math.Min(1f, x * 6f) * (1f - x * x),
            ref rng, breathiness: 0.6f, roughness: 0.6f, growl: 0.8f);
        Drive(b, 3f);
        Biquad.LowPass(2500f).Run(b);
        return Normalize(Room(b, 0.8f, 0.45f, 0.3f), 0.85f);
    }

    public static float[] ZombieMoan(ref SynthRandom rng)
    {
        float p0 = rng.Range(100f, 120f);
        var b = Buffer(3.3f);
        // The 2.8 inside the sine is the voice's duration and turns x back into seconds, for a
        // vibrato of 4 Hz. Change both together.
        Voice(b, 0.05f, 2.8f, x => p0 * (1f - 0.25f * x) * (1f + 0.03f * MathF.Sin(x * 2.8f * 2f * MathF.PI * 4f)),
            x => x < 0.5f ? Vowel.Mix(Vowel.U, Vowel.A, x * 2f) : Vowel.Mix(Vowel.A, Vowel.U, (x - 0.5f) * 2f),
            x => Hann(x * 0.9f + 0.05f), ref rng, breathiness: 0.4f, roughness: 0.35f, growl: 0.3f);
        Drive(b, 2f);
        return Normalize(Room(b, 0.9f, 0.55f, 0.35f), 0.85f);
    }

    /// <summary>A shrieking, torn high voice with a noisy rasp.</summary>
    public static float[] ZombieScream(ref SynthRandom rng)
    {
        var b = Buffer(2.0f);
        Voice(b, 0.01f, 1.6f, x => x < 0.3f ? Lerp(480f, 760f, x / 0.3f) : Lerp(760f, 440f, (x - 0.3f) / 0.7f),
            x => Vowel.A.Scale(1.45f), x => Math.Min(1f, x * 15f) * (1f - x * x * x),
            ref rng, breathiness: 0.7f, roughness: 0.55f, growl: 0.25f);
        // The rasp spans the same 1.6 s as the voice and is added before Drive, so both saturate
        // as one sound.
        ShapedNoise(b, 0.01f, 1.6f, x => Math.Min(1f, x * 15f) * (1f - x), 0.15f, ref rng, Biquad.BandPass(3500f, 1.2f));
        Drive(b, 4f);
        Biquad.LowPass(9000f).Run(b);
        return Normalize(Room(b, 0.9f, 0.5f, 0.3f), 0.9f);
    }

    /// <summary>A heavy man's effort grunt.</summary>
    public static float[] ButcherGrunt(ref SynthRandom rng)
    {
        float p0 = rng.Range(95f, 115f), len = rng.Range(0.4f, 0.6f);
        var b = Buffer(len + 0.4f);
        Voice(b, 0.01f, len, x => p0 * (1f - 0.2f * x), x => Vowel.Mix(Vowel.Uh, Vowel.O, x),
            x => Math.Min(1f, x * 20f) * Decay(x, 1.4f), ref rng, breathiness: 0.4f, roughness: 0.3f, growl: 0.35f);
        Drive(b, 2.5f);
        Biquad.LowPass(6000f).Run(b);
        return Normalize(Room(b, 0.7f, 0.4f, 0.25f), 0.85f);
    }
}
