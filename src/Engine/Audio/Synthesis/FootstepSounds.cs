/*
 * Renders footsteps and related sounds by layering filtered noise, ringing modes and crackle into
 * one buffer at offsets in seconds. Most methods draw a pitch factor and often a toe delay first,
 * add the heel and then the toe, and finish with Normalize, some after Room. The generator is
 * passed by reference through the layers, so adding or reordering a draw changes what follows.
 * Normalize sets the final level, so layer gains matter mainly relative to each other.
 */
namespace DuskHouse.Engine;

/// <summary>
/// Footsteps: a heel strike and a softer toe roll, the strike shaped by what the floor is made of. Each
/// variant differs a little in pitch, weight and timing, so a walk never sounds like a loop.
/// </summary>
internal static class FootstepSounds
{
    static readonly (float, float, float)[] WoodModes = [(110, 0.12f, 1f), (240, 0.09f, 0.6f), (520, 0.06f, 0.35f), (1150, 0.04f, 0.2f)];
    static readonly (float, float, float)[] MetalModes = [(320, 0.35f, 1f), (747, 0.3f, 0.7f), (1290, 0.25f, 0.5f), (2050, 0.2f, 0.35f), (3100, 0.15f, 0.25f)];
    static readonly (float, float, float)[] RungModes = [(410, 0.09f, 1f), (930, 0.06f, 0.5f), (1900, 0.04f, 0.25f)];
    /// <summary>
    /// ScaleBody reads these as frequency, Q and gain.
    /// </summary>
    static readonly (float, float, float)[] CreakBody = [(350, 12f, 1f), (900, 14f, 0.6f), (1700, 16f, 0.3f)];

    public static float[] Wood(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.45f);
        float p = rng.Range(0.9f, 1.1f), toe = rng.Range(0.06f, 0.085f);
        for (int s = 0; s < 2; s++)
        {
            // The first pass is the heel at 3 ms and full weight; the second is the toe, 60 to 85
            // ms in, at 0.35 to 0.5 of it. Both passes share p, so the two strikes sound like the
            // same board.
            float at = s == 0 ? 0.003f : toe, w = s == 0 ? 1f : rng.Range(0.35f, 0.5f);
            Synth.NoiseBurst(b, at, 0.002f, 0.06f, 0.8f * w, ref rng, Biquad.LowPass(900f * p));
            Synth.Modes(b, at, WoodModes, 0.5f * w, p);
            Synth.NoiseBurst(b, at, 0.001f, 0.02f, 0.25f * w, ref rng, Biquad.BandPass(2000f * p, 1f));
        }
        return Synth.Normalize(Synth.Room(b, 0.6f, 0.3f, 0.25f), 0.7f);
    }

    public static float[] Concrete(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.45f);
        float p = rng.Range(0.9f, 1.12f), toe = rng.Range(0.05f, 0.08f);
        Synth.NoiseBurst(b, 0.003f, 0.002f, 0.05f, 0.7f, ref rng, Biquad.LowPass(300f * p));
        Synth.NoiseBurst(b, 0.003f, 0.0008f, 0.03f, 0.5f, ref rng, Biquad.BandPass(2200f * p, 0.8f));
        Synth.Crackle(b, 0.01f, 0.12f, 900f, 0.4f, ref rng, 2500f * p, 1f, x => 1f - x);
        // The falling factor skews the Hann window so that the toe scrape peaks before its middle
        // and dies away more slowly than it rises.
        Synth.ShapedNoise(b, toe, 0.09f, x => Synth.Hann(x) * (1f - x), 0.3f, ref rng, Biquad.BandPass(2500f * p, 0.8f));
        Synth.NoiseBurst(b, toe, 0.002f, 0.04f, 0.3f, ref rng, Biquad.LowPass(400f * p));
        return Synth.Normalize(Synth.Room(b, 0.8f, 0.45f, 0.3f, 0.2f), 0.7f);
    }

    public static float[] Metal(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.7f);
        float p = rng.Range(0.92f, 1.08f), toe = rng.Range(0.06f, 0.09f);
        // The thump is not scaled by p, so only the ring and the brighter noise change pitch
        // between variants.
        Synth.NoiseBurst(b, 0.003f, 0.002f, 0.06f, 0.6f, ref rng, Biquad.LowPass(220f));
        Synth.Modes(b, 0.003f, MetalModes, 0.35f, p);
        Synth.NoiseBurst(b, 0.003f, 0.001f, 0.03f, 0.35f, ref rng, Biquad.BandPass(1800f * p, 1f));
        // The toe rings the same modes 6 percent higher and at under half the heel's gain, so 320
        // becomes about 339 when p is 1.
        Synth.Modes(b, toe, MetalModes, 0.15f, p * 1.06f);
        Synth.NoiseBurst(b, toe, 0.002f, 0.03f, 0.2f, ref rng, Biquad.BandPass(2400f * p, 1f));
        return Synth.Normalize(Synth.Room(b, 0.7f, 0.4f, 0.2f), 0.7f);
    }

    public static float[] Dirt(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.4f);
        float p = rng.Range(0.85f, 1.15f), toe = rng.Range(0.06f, 0.09f);
        Synth.NoiseBurst(b, 0.003f, 0.004f, 0.08f, 0.6f, ref rng, Biquad.LowPass(250f * p));
        // The squared fade thins the grit quickly, to a quarter by halfway. This layer lasts until
        // 0.165 s, so the toe's crackle, starting at 0.06 to 0.09 s, overlaps it.
        Synth.Crackle(b, 0.005f, 0.16f, 3000f, 0.9f, ref rng, 1200f * p, 0.7f, x => (1f - x) * (1f - x));
        Synth.Crackle(b, toe, 0.12f, 2000f, 0.5f, ref rng, 1800f * p, 0.7f, x => 1f - x);
        return Synth.Normalize(b, 0.6f);
    }

    public static float[] Carpet(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.35f);
        float p = rng.Range(0.9f, 1.1f), toe = rng.Range(0.07f, 0.1f);
        Synth.NoiseBurst(b, 0.003f, 0.01f, 0.09f, 1f, ref rng, Biquad.LowPass(300f * p));
        Synth.NoiseBurst(b, toe, 0.012f, 0.06f, 0.5f, ref rng, Biquad.LowPass(450f * p));
        Synth.ShapedNoise(b, 0.005f, 0.15f, x => Synth.Hann(x), 0.015f, ref rng, Biquad.BandPass(2500f, 1f));
        // The lowest target level of the footsteps, which keeps carpet quieter than the hard
        // floors.
        return Synth.Normalize(b, 0.45f);
    }

    /// <summary>A floorboard giving way under the foot: a strained creak and sharp splinters.</summary>
    public static float[] Crack(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.9f);
        float p = rng.Range(0.85f, 1.15f);
        // Drawn into a local because a lambda cannot capture the ref parameter rng.
        float r0 = rng.Range(30f, 50f);
        // The creak slows from r0 to 14 as x goes from 0 to 1. The window is read only from 0.1 to
        // 0.9, so it starts and ends near 0.1 of its peak instead of at silence.
        Synth.Creak(b, 0.0f, 0.45f, x => Synth.Lerp(r0, 14f, x), x => Synth.Hann(x * 0.8f + 0.1f), ScaleBody(CreakBody, p), 5f, ref rng, 0.4f);
        for (int i = 0; i < 3; i++)
        {
            // Splinters start from 0.25, 0.37 and 0.49 s. The jitter stays under the 0.12 s
            // spacing, so they keep their order, each weaker in noise than the last.
            float at = 0.25f + 0.12f * i + rng.Range(0f, 0.05f);
            Synth.NoiseBurst(b, at, 0.0005f, 0.03f, 0.7f - 0.15f * i, ref rng, Biquad.HighPass(1800f * p));
            Synth.Modes(b, at, WoodModes, 0.35f, p * rng.Range(1.3f, 1.8f));
        }
        Synth.Crackle(b, 0.3f, 0.35f, 400f, 0.6f, ref rng, 2600f * p, 1.2f, x => 1f - x);
        return Synth.Normalize(Synth.Room(b, 0.7f, 0.4f, 0.3f), 0.8f);
    }

    /// <summary>The heavy double thud of landing from a jump or a fall.</summary>
    public static float[] Land(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.6f);
        Synth.NoiseBurst(b, 0.003f, 0.003f, 0.1f, 1f, ref rng, Biquad.LowPass(500f));
        // Pitches are fixed here, so variants differ only through the noise. The second thud
        // follows 37 ms later, slightly higher and weaker.
        Synth.Modes(b, 0.003f, WoodModes, 0.8f, 0.85f);
        Synth.NoiseBurst(b, 0.04f, 0.004f, 0.08f, 0.7f, ref rng, Biquad.LowPass(600f));
        Synth.Modes(b, 0.04f, WoodModes, 0.5f, 0.9f);
        return Synth.Normalize(Synth.Room(b, 0.6f, 0.35f, 0.25f), 0.8f);
    }

    /// <summary>A hand and a boot on a wooden rung.</summary>
    public static float[] Ladder(ref SynthRandom rng)
    {
        var b = Synth.Buffer(0.4f);
        float p = rng.Range(0.9f, 1.1f);
        Synth.Modes(b, 0.003f, RungModes, 0.6f, p);
        Synth.NoiseBurst(b, 0.003f, 0.002f, 0.04f, 0.5f, ref rng, Biquad.BandPass(1200f * p, 1f));
        // The second contact comes 67 ms after the first, at half its gain and 10 percent higher.
        Synth.Modes(b, 0.07f, RungModes, 0.3f, p * 1.1f);
        return Synth.Normalize(Synth.Room(b, 0.5f, 0.3f, 0.2f), 0.65f);
    }

    /// <summary>
    /// Returns a new array so the shared static table is never altered. Only the frequency is
    /// scaled: 350 with k of 1.1 becomes 385, with Q and gain unchanged.
    /// </summary>
    internal static (float, float, float)[] ScaleBody((float Freq, float Q, float Gain)[] body, float k)
    {
        var scaled = new (float, float, float)[body.Length];
        for (int i = 0; i < body.Length; i++)
            scaled[i] = (body[i].Freq * k, body[i].Q, body[i].Gain);
        return scaled;
    }
}
