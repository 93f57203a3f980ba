/*
 * Builds mono sample buffers for household and trap noises by layering synthesized pieces. Each
 * sound allocates a silent buffer of fixed length, lets Synth helpers add layers at offsets in
 * seconds, then runs the sum through Synth.Room and scales it to a peak with Synth.Normalize. Room
 * and Normalize work in place, so the buffer never grows and its length must leave space for the
 * reverb tail. The rng is advanced by reference, so adding or reordering random draws changes the
 * rest of the clip and whatever the caller draws next.
 */
namespace DuskHouse.Engine;

/// <summary>Doors, drawers, keys and things that fall: wood and metal struck, rubbed and rattled.</summary>
internal static class ObjectSounds
{
    /// <summary>
    /// For Synth.Modes an entry is a frequency in Hz, the seconds it takes to fall 60 dB, and an
    /// amplitude. Here 2400 Hz dies in 0.05 s, which makes a click and not a ring.
    /// </summary>
    static readonly (float, float, float)[] Latch = [(2400, 0.05f, 1f), (3700, 0.04f, 0.6f), (5200, 0.03f, 0.4f)];
    static readonly (float, float, float)[] DoorBody = [(85, 0.35f, 1f), (160, 0.25f, 0.8f), (310, 0.18f, 0.5f), (620, 0.12f, 0.3f), (1300, 0.07f, 0.15f)];
    /// <summary>
    /// Unlike the other tables this one feeds Synth.Creak, so the middle number is a filter Q, not
    /// a decay time. The tuple types are identical, so Synth.Modes would accept it too and ring the
    /// first mode for 15 seconds.
    /// </summary>
    static readonly (float, float, float)[] Hinge = [(420, 15f, 1f), (980, 18f, 0.7f), (1850, 20f, 0.45f), (3100, 22f, 0.25f)];
    static readonly (float, float, float)[] Handle = [(1100, 0.08f, 1f), (2300, 0.06f, 0.6f), (3900, 0.05f, 0.4f)];
    static readonly (float, float, float)[] Knock = [(140, 0.08f, 1f), (300, 0.06f, 0.5f), (700, 0.04f, 0.25f)];
    static readonly (float, float, float)[] SmallWood = [(180, 0.1f, 1f), (420, 0.07f, 0.6f), (900, 0.05f, 0.3f)];
    static readonly (float, float, float)[] Key = [(2900, 0.25f, 1f), (4630, 0.2f, 0.7f), (6200, 0.15f, 0.5f), (7800, 0.12f, 0.3f)];
    static readonly (float, float, float)[] Thud = [(95, 0.2f, 1f), (210, 0.15f, 0.6f), (470, 0.1f, 0.4f)];
    static readonly (float, float, float)[] Glass = [(1650, 0.6f, 1f), (3890, 0.45f, 0.6f), (6210, 0.35f, 0.4f), (8700, 0.25f, 0.2f)];
    static readonly (float, float, float)[] Jaw = [(620, 0.5f, 1f), (1480, 0.4f, 0.7f), (2710, 0.3f, 0.5f), (4200, 0.2f, 0.3f), (5900, 0.15f, 0.2f)];

    public static float[] DoorOpen(ref SynthRandom rng)
    {
        var b = Synth.Buffer(1.7f);
        Synth.Modes(b, 0.01f, Latch, 0.25f);
        Synth.NoiseBurst(b, 0.01f, 0.0005f, 0.01f, 0.2f, ref rng, Biquad.HighPass(3000f));
        Synth.Modes(b, 0.09f, Latch, 0.15f, 0.8f);
        // The rate follows x squared, so the creak quickens late: 22 Hz at the start, 31.5 Hz
        // halfway, 60 Hz at the end. It stops at 1.35 s and the noise below at 1.4 s, which leaves
        // 0.3 s for the reverb.
        Synth.Creak(b, 0.15f, 1.2f, x => Synth.Lerp(22f, 60f, x * x), x => Synth.Hann(x), Hinge, 6f, ref rng, 0.3f);
        Synth.ShapedNoise(b, 0.2f, 1.2f, x => Synth.Hann(x), 0.15f, ref rng, Biquad.LowPass(300f));
        return Synth.Normalize(Synth.Room(b, 0.8f, 0.5f, 0.35f), 0.8f);
    }

    public static float[] DoorClose(ref SynthRandom rng)
    {
        var b = Synth.Buffer(1.5f);
        // The squared envelope swells towards the slam: a quarter of full strength at 0.16 s, full
        // at 0.32 s, just past the impact at 0.3 s.
        Synth.ShapedNoise(b, 0f, 0.32f, x => x * x, 0.25f, ref rng, Biquad.LowPass(350f));
        Synth.Modes(b, 0.3f, DoorBody, 0.7f);
        Synth.NoiseBurst(b, 0.3f, 0.001f, 0.12f, 0.8f, ref rng, Biquad.LowPass(1200f));
        Synth.Modes(b, 0.31f, Latch, 0.4f, 0.9f);
        Synth.NoiseBurst(b, 0.31f, 0.0005f, 0.015f, 0.3f, ref rng, Biquad.HighPass(2500f));
        return Synth.Normalize(Synth.Room(b, 0.9f, 0.6f, 0.5f), 0.85f);
    }

    public static float[] DoorCreak(ref SynthRandom rng)
    {
        var b = Synth.Buffer(2.5f);
        // The first creak speeds up and runs to 1.15 s; the second starts at 1.0 s and slows down.
        // They overlap where both Hann envelopes are low, so the turn has neither a gap nor a
        // bump.
        Synth.Creak(b, 0.05f, 1.1f, x => Synth.Lerp(8f, 45f, Synth.Smooth(x)), x => Synth.Hann(x), FootstepSounds.ScaleBody(Hinge, 0.85f), 4f, ref rng, 0.35f);
        Synth.Creak(b, 1.0f, 1.2f, x => Synth.Lerp(40f, 16f, x), x => Synth.Hann(x) * 0.8f, FootstepSounds.ScaleBody(Hinge, 0.95f), 4f, ref rng, 0.35f);
        return Synth.Normalize(Synth.Room(b, 0.9f, 0.55f, 0.35f), 0.8f);
    }

    /// <summary>A handle tried on a locked door: the latch knocks against the strike plate a few times.</summary>
    public static float[] DoorLocked(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.9f);
        float[] times = [0f, 0.09f, 0.17f, 0.27f, 0.36f];
        for (int i = 0; i < times.Length; i++)
        {
            // The jitter stays under 15 ms and the shortest gap is 80 ms, so the knocks keep their
            // order. Even knocks have full weight, odd ones 0.7.
            float at = times[i] + rng.Range(0f, 0.015f), w = i % 2 == 0 ? 1f : 0.7f;
            Synth.Modes(b, at, Handle, 0.4f * w, rng.Range(0.95f, 1.05f));
            Synth.Modes(b, at, Knock, 0.5f * w, rng.Range(0.95f, 1.05f));
            Synth.NoiseBurst(b, at, 0.0008f, 0.02f, 0.3f * w, ref rng, Biquad.BandPass(2500f, 1.2f));
        }
        return Synth.Normalize(Synth.Room(b, 0.7f, 0.4f, 0.3f), 0.8f);
    }

    /// <summary>A wooden drawer pulled out on dry runners, stopping with a bump and a rattle of its contents.</summary>
    public static float[] Drawer(ref SynthRandom rng)
    {
        var b = Synth.Buffer(1.0f);
        // The sine turns 40 radians in 0.55 s, about 11.6 pulses a second, and swings the level
        // between 0.2 and 1: a judder on top of the swell.
        Synth.ShapedNoise(b, 0.05f, 0.55f, x => Synth.Hann(x) * (0.6f + 0.4f * MathF.Sin(x * 40f)), 0.5f, ref rng, Biquad.BandPass(700f, 1.5f));
        // The body is (Hz, Q, gain), as in Hinge. Low Q values and a wide jitter of 0.6 blur the
        // steady 110 Hz train into a scrape instead of a note.
        Synth.Creak(b, 0.05f, 0.55f, x => 110f, x => Synth.Hann(x), [(650f, 6f, 1f), (1500f, 8f, 0.5f)], 0.8f, ref rng, 0.6f);
        // The bump belongs at the end of the slide, 0.05 + 0.55 = 0.6 s, so these times move
        // together. The crackle shares that start and averages 120 * 0.2 = 24 clicks.
        Synth.Modes(b, 0.6f, SmallWood, 0.7f);
        Synth.NoiseBurst(b, 0.6f, 0.002f, 0.05f, 0.4f, ref rng, Biquad.LowPass(900f));
        Synth.Crackle(b, 0.6f, 0.2f, 120f, 0.5f, ref rng, 3000f, 3f, x => 1f - x);
        return Synth.Normalize(Synth.Room(b, 0.6f, 0.35f, 0.25f), 0.75f);
    }

    public static float[] KeyPickup(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.7f);
        float at = 0f;
        for (int i = 0; i < 6; i++)
        {
            // Gain steps down from 0.5 to 0.2. The last strike begins by 0.3 s and its longest
            // mode is computed for 0.25 * 1.2 = 0.3 s, so all six end inside the 0.7 s buffer.
            Synth.Modes(b, at, Key, 0.5f * (1f - 0.12f * i), rng.Range(0.85f, 1.2f));
            at += rng.Range(0.025f, 0.06f);
        }
        Synth.ShapedNoise(b, 0f, 0.2f, x => Synth.Hann(x), 0.08f, ref rng, Biquad.BandPass(3000f, 1f));
        return Synth.Normalize(Synth.Room(b, 0.5f, 0.3f, 0.2f), 0.7f);
    }

    public static float[] KeyDrop(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.8f);
        // The gaps shrink, 0.12, 0.08 and 0.05 s, as bounces do. The weights pair with the times
        // by index, so they need at least as many entries.
        float[] times = [0f, 0.12f, 0.2f, 0.25f];
        float[] weights = [1f, 0.5f, 0.3f, 0.15f];
        for (int i = 0; i < times.Length; i++)
        {
            Synth.Modes(b, times[i], Key, 0.5f * weights[i], rng.Range(0.9f, 1.1f));
            Synth.NoiseBurst(b, times[i], 0.001f, 0.03f, 0.3f * weights[i], ref rng, Biquad.LowPass(700f));
        }
        return Synth.Normalize(Synth.Room(b, 0.6f, 0.35f, 0.25f), 0.75f);
    }

    /// <summary>Something solid hitting the floorboards, with one small bounce.</summary>
    public static float[] ItemDrop(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.8f);
        Synth.Modes(b, 0.003f, Thud, 0.8f);
        Synth.NoiseBurst(b, 0.003f, 0.001f, 0.08f, 0.7f, ref rng, Biquad.LowPass(800f));
        Synth.Modes(b, 0.18f, Thud, 0.3f, 1.08f);
        Synth.NoiseBurst(b, 0.18f, 0.001f, 0.05f, 0.25f, ref rng, Biquad.LowPass(900f));
        return Synth.Normalize(Synth.Room(b, 0.7f, 0.4f, 0.3f), 0.8f);
    }

    /// <summary>A glass bottle knocked over: clinks, then it rolls away on the boards.</summary>
    public static float[] Bottle(ref SynthRandom rng)
    {
        var b = Synth.Buffer(1.4f);
        Synth.Modes(b, 0f, Glass, 0.5f);
        Synth.NoiseBurst(b, 0f, 0.0005f, 0.01f, 0.3f, ref rng, Biquad.HighPass(3000f));
        Synth.Modes(b, 0.15f, Glass, 0.3f, 0.98f);
        Synth.Modes(b, 0.26f, Glass, 0.2f, 1.02f);
        Synth.ShapedNoise(b, 0.3f, 1.0f, x => Synth.Hann(x) * (0.7f + 0.3f * MathF.Sin(x * 60f)), 0.35f, ref rng, Biquad.BandPass(300f, 2f));
        // Centred on the lowest Glass mode, 1650 Hz, with a high Q, so the clicks ring like the
        // bottle itself.
        Synth.Crackle(b, 0.3f, 1.0f, 60f, 0.25f, ref rng, 1650f, 20f, x => 1f - x);
        return Synth.Normalize(Synth.Room(b, 0.7f, 0.4f, 0.25f), 0.75f);
    }

    /// <summary>A bottle breaking: a crack and a spray of shards ringing out.</summary>
    public static float[] BottleBreak(ref SynthRandom rng)
    {
        var b = Synth.Buffer(1.3f);
        Synth.NoiseBurst(b, 0f, 0.0005f, 0.05f, 1f, ref rng, Biquad.HighPass(2000f));
        Synth.Modes(b, 0f, Glass, 0.4f, 0.9f);
        for (int i = 0; i < 40; i++)
        {
            // Multiplying two draws crowds the shards towards the start: the mean is 0.01 + 0.6 *
            // 0.25 = 0.16 s, while the latest fall just short of 0.61 s.
            float at = 0.01f + 0.6f * rng.Next() * rng.Next();
            // Synth.Modes skips modes at or above 0.45 of the sample rate, 19845 Hz, so the 8700
            // Hz mode drops out of shards pitched above about 2.28.
            Synth.Modes(b, at, Glass, 0.12f * rng.Range(0.3f, 1f), rng.Range(1.2f, 3f));
        }
        return Synth.Normalize(Synth.Room(b, 0.7f, 0.4f, 0.25f), 0.8f);
    }

    /// <summary>A bear trap's jaws slamming shut: a crack, two steel jaws ringing and the spring's twang.</summary>
    public static float[] TrapSnap(ref SynthRandom rng)
    {
        var b = Synth.Buffer(1.1f);
        Synth.NoiseBurst(b, 0f, 0.0005f, 0.04f, 1f, ref rng, Biquad.HighPass(1000f));
        Synth.Modes(b, 0f, Jaw, 0.45f);
        // The second jaw comes 12 ms late and 7 percent sharp. The lowest modes, 620 and 663 Hz,
        // then beat about 43 times a second, which keeps the jaws from merging into one louder
        // hit.
        Synth.Modes(b, 0.012f, Jaw, 0.35f, 1.07f);
        Synth.NoiseBurst(b, 0f, 0.001f, 0.08f, 0.6f, ref rng, Biquad.LowPass(250f));
        int start = Synth.Frames(0.01f);
        float phase = 0f;
        // This loop writes into the buffer directly, so it checks the buffer's end itself, as the
        // Synth helpers do for their layers.
        for (int i = 0; start + i < b.Length && i < Synth.Frames(0.5f); i++)
        {
            float t = i / (float)Synth.Rate;
            // The pitch swings between 155 and 205 Hz, so the phase is summed sample by sample.
            // Taking the sine of frequency times time would bend the phase further and further as
            // t grows.
            phase += 2f * MathF.PI * (180f + 25f * MathF.Sin(2f * MathF.PI * 22f * t)) / Synth.Rate;
            b[start + i] += 0.3f * Synth.Decay(t, 0.4f) * MathF.Sin(phase);
        }
        return Synth.Normalize(Synth.Room(b, 0.7f, 0.45f, 0.3f), 0.9f);
    }
}
