using static DuskHouse.Engine.Synth;

namespace DuskHouse.Engine;

/// <summary>The chainsaw's engine and the pistol: combustion pulses, FM and saturation, mechanical clicks.</summary>
internal static class MachineSounds
{
    static readonly (float, float, float)[] Click = [(3200, 0.03f, 1f), (5100, 0.02f, 0.6f)];
    static readonly (float, float, float)[] Clack = [(900, 0.08f, 1f), (1900, 0.07f, 0.6f), (3400, 0.05f, 0.4f)];

    /// <summary>
    /// A two-stroke engine: every firing is a pop ringing the muffler, a sawtooth at the firing rate gives the
    /// body and chain noise rides on top. Firing rate and wobble are whole numbers per loop so it repeats cleanly.
    /// </summary>
    static float[] Engine(float loopSeconds, float firing, float wobbleDepth, int wobbleCycles, float drive, float chain, float tone, float raspFreq, float raspGain, ref SynthRandom rng)
    {
        float total = loopSeconds + 0.2f;
        var b = Buffer(total);
        var muffler = Biquad.BandPass(firing * 4f, 3f);
        var boom = Biquad.BandPass(firing * 2f, 2f);
        var body = Biquad.LowPass(firing * 12f, 0.9f);
        var hiss = Biquad.HighPass(3000f);
        var rasp = Biquad.BandPass(raspFreq, 1.2f);
        float phase = 0f, modPhase = 0f, pop = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float f = firing * (1f + wobbleDepth * MathF.Sin(2f * MathF.PI * wobbleCycles * t / loopSeconds));
            float dt = f / Rate;
            phase += dt * (1f + 0.04f * rng.Bipolar());
            modPhase += 2f * dt;
            if (modPhase >= 1f) modPhase -= 1f;
            if (phase >= 1f)
            {
                phase -= 1f;
                pop = rng.Range(0.7f, 1f);
            }
            float fm = MathF.Sin(2f * MathF.PI * modPhase) * 0.25f;
            float saw = Saw((phase + fm + 1f) % 1f, dt);
            float n = rng.Bipolar();
            float x = 0.6f * muffler.Process(pop * n * 4f) + 0.4f * boom.Process(pop) * 3f + 0.5f * body.Process(saw)
                      + raspGain * rasp.Process(saw * (0.4f + pop)) + chain * hiss.Process(n) * (0.5f + pop);
            pop *= 0.993f;
            b[i] = x;
        }
        // saturate, then take the fizz off the top the way a plastic housing would
        Drive(b, drive);
        var housing = Biquad.LowPass(tone, 0.8f);
        housing.Run(b);
        return Normalize(Loop(b, Frames(loopSeconds)), 0.85f);
    }

    public static float[] ChainsawIdle(ref SynthRandom rng) => Engine(2f, 38f, 0.05f, 3, 2.5f, 0.04f, 4000f, 1400f, 1.2f, ref rng);

    public static float[] ChainsawRev(ref SynthRandom rng) => Engine(1.5f, 140f, 0.03f, 2, 3f, 0.15f, 7000f, 2200f, 2.5f, ref rng);

    public static float[] Shot(ref SynthRandom rng)
    {
        var b = Buffer(1.6f);
        NoiseBurst(b, 0f, 0.0005f, 0.02f, 1.2f, ref rng, Biquad.HighPass(200f));
        NoiseBurst(b, 0f, 0.001f, 0.18f, 0.9f, ref rng, Biquad.LowPass(1800f));
        Sweep(b, 0f, 110f, 45f, 0.05f, 0.001f, 0.25f, 0.9f);
        Drive(b, 3f);
        return Normalize(Room(b, 1f, 0.7f, 0.6f, 0.3f), 0.95f);
    }

    public static float[] Empty(ref SynthRandom rng)
    {
        var b = Buffer(0.2f);
        Modes(b, 0f, Click, 0.5f);
        NoiseBurst(b, 0f, 0.0003f, 0.006f, 0.4f, ref rng, Biquad.HighPass(4000f));
        Modes(b, 0.012f, Click, 0.3f, 0.8f);
        return Normalize(b, 0.6f);
    }

    /// <summary>Magazine out, magazine in, slide racked back and let go.</summary>
    public static float[] Reload(ref SynthRandom rng)
    {
        var b = Buffer(1.35f);
        Modes(b, 0f, Click, 0.4f, 0.9f);
        ShapedNoise(b, 0.05f, 0.15f, x => Hann(x), 0.3f, ref rng, Biquad.BandPass(1500f, 1.5f));
        ShapedNoise(b, 0.45f, 0.1f, x => Hann(x), 0.25f, ref rng, Biquad.BandPass(1300f, 1.5f));
        Modes(b, 0.55f, Clack, 0.6f);
        NoiseBurst(b, 0.55f, 0.001f, 0.04f, 0.4f, ref rng, Biquad.LowPass(900f));
        ShapedNoise(b, 0.8f, 0.07f, x => Hann(x), 0.3f, ref rng, Biquad.BandPass(2500f, 1.5f));
        Modes(b, 0.85f, Clack, 0.4f, 1.3f);
        Modes(b, 1.0f, Clack, 0.8f, 1.1f);
        NoiseBurst(b, 1.0f, 0.0005f, 0.03f, 0.5f, ref rng, Biquad.HighPass(1500f));
        return Normalize(Room(b, 0.5f, 0.3f, 0.2f), 0.8f);
    }

    /// <summary>The weapon drawn from a holster: cloth and leather, then the hammer clicks.</summary>
    public static float[] Draw(ref SynthRandom rng)
    {
        var b = Buffer(0.6f);
        ShapedNoise(b, 0f, 0.3f, x => Hann(x) * (0.6f + 0.4f * MathF.Sin(x * 50f)), 0.4f, ref rng, Biquad.BandPass(2500f, 0.7f));
        Creak(b, 0.05f, 0.2f, x => 90f, x => Hann(x), [(800f, 5f, 1f), (1800f, 6f, 0.5f)], 0.5f, ref rng, 0.5f);
        Modes(b, 0.32f, Click, 0.5f, 0.7f);
        Modes(b, 0.34f, Clack, 0.3f, 1.5f);
        return Normalize(b, 0.7f);
    }
}
