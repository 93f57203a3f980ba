/*
 * Renders short menu sounds by layering fixed-pitch modes, with filtered noise in the click and
 * toggle, and then normalizing them all to the same level.
 */
using static DuskHouse.Engine.Synth;

namespace DuskHouse.Engine;

/// <summary>Menu sounds: short, soft and a little dull, so they sit under the dark music.</summary>
internal static class InterfaceSounds
{
    static readonly (float, float, float)[] Tick = [(1800, 0.03f, 1f), (3600, 0.02f, 0.4f)];

    public static float[] Click(ref SynthRandom rng)
    {
        var b = Buffer(0.1f);
        NoiseBurst(b, 0f, 0.0003f, 0.012f, 0.5f, ref rng, Biquad.BandPass(2500f, 2f));
        Modes(b, 0f, Tick, 0.4f);
        return Normalize(b, 0.6f);
    }

    public static float[] Select(ref SynthRandom rng)
    {
        var b = Buffer(0.45f);
        Modes(b, 0f, [(440f, 0.25f, 1f), (1214f, 0.1f, 0.3f)], 0.5f);
        // The second note starts 80 ms later and a fifth up, 660 against 440; both upper partials
        // sit at about 2.76 times their note, so the timbre matches.
        Modes(b, 0.08f, [(660f, 0.3f, 1f), (1821f, 0.12f, 0.3f)], 0.5f);
        return Normalize(Room(b, 0.6f, 0.4f, 0.2f), 0.6f);
    }

    public static float[] Toggle(ref SynthRandom rng)
    {
        var b = Buffer(0.15f);
        Modes(b, 0f, Tick, 0.4f, 0.8f);
        NoiseBurst(b, 0f, 0.0003f, 0.01f, 0.3f, ref rng, Biquad.BandPass(2000f, 2f));
        // The second tick is pitched up where the first was pitched down, 1800 becoming 1440 and
        // then 2160, so the pair rises.
        Modes(b, 0.05f, Tick, 0.4f, 1.2f);
        NoiseBurst(b, 0.05f, 0.0003f, 0.01f, 0.3f, ref rng, Biquad.BandPass(3000f, 2f));
        return Normalize(b, 0.6f);
    }
}
