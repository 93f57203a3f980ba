using static DuskHouse.Engine.Synth;

namespace DuskHouse.Engine;

/// <summary>The level's drone, the menu music and the jump-scare stings: detuned layers, slow movement, big rooms.</summary>
internal static class MusicSounds
{
    const float DroneLoop = 24f;
    const float MenuLoop = 32f;

    /// <summary>
    /// A low stereo bed for the house: two detuned saw pairs a fifth apart under a slowly breathing filter,
    /// wind, and a faint high whine. Every frequency is a whole number of cycles per loop, so it repeats cleanly.
    /// </summary>
    public static float[] Drone(ref SynthRandom rng)
    {
        float total = DroneLoop + 2f;
        int n = Frames(total);
        var left = new float[n];
        var right = new float[n];
        float[] freqs = [990f / DroneLoop, 993f / DroneLoop, 1485f / DroneLoop, 1489f / DroneLoop];
        for (int ch = 0; ch < 2; ch++)
        {
            var dst = ch == 0 ? left : right;
            var lp = new Biquad();
            var windBand = new Biquad();
            float[] phases = [ch * 0.3f, ch * 0.6f + 0.1f, 0.2f, ch * 0.45f];
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                if ((i & 63) == 0)
                {
                    lp.SetLowPass(350f + 200f * MathF.Sin(2f * MathF.PI * 2f * t / DroneLoop + ch), 1.2f);
                    windBand.SetBandPass(420f + 250f * MathF.Sin(2f * MathF.PI * 3f * t / DroneLoop + 2f * ch), 1.5f);
                }
                float sum = 0f;
                for (int k = 0; k < freqs.Length; k++)
                {
                    float dt = freqs[k] / Rate;
                    phases[k] += dt;
                    if (phases[k] >= 1f) phases[k] -= 1f;
                    sum += Saw(phases[k], dt) * (k < 2 ? 0.5f : 0.3f);
                }
                float whine = 0.02f * MathF.Sin(2f * MathF.PI * (31640f / DroneLoop) * t) * (0.5f + 0.5f * MathF.Sin(2f * MathF.PI * 5f * t / DroneLoop + ch * 3f));
                dst[i] = 0.6f * lp.Process(sum) + 0.25f * windBand.Process(rng.Bipolar()) + whine;
            }
            new RoomReverb(1f, 0.8f, 0.5f, ch * 23).Apply(dst, 0.4f);
        }
        return Normalize(Loop(Interleave(left, right), Frames(DroneLoop), 2), 0.6f);
    }

    /// <summary>
    /// The menu theme: a slow D minor round (Dm, Bb, Gm, A) of swelling pads over a sine bass, with a sparse
    /// music-box line, in a large room. It is rendered from a cycle earlier than the kept one, so the reverb
    /// and the last chord's release already ring into the start, and the loop point is seamless.
    /// </summary>
    public static float[] Menu(ref SynthRandom rng)
    {
        const float Lead = 8f;
        int n = Frames(Lead + MenuLoop);
        var left = new float[n];
        var right = new float[n];
        float[][] chords =
        [
            [146.83f, 174.61f, 220.00f],
            [116.54f, 146.83f, 174.61f],
            [98.00f, 116.54f, 146.83f],
            [110.00f, 138.59f, 164.81f],
        ];
        float[] melody = [587.33f, 698.46f, 880f, 659.26f, 587.33f, 523.25f, 466.16f, 440f, 554.37f, 587.33f];
        const float ChordLength = MenuLoop / 4f;

        // chords of the cycle before the kept one lead in; the same events repeat every loop
        for (int cycle = -1; cycle <= 0; cycle++)
        {
            for (int c = 0; c < 4; c++)
            {
                float start = Lead + cycle * MenuLoop + c * ChordLength;
                if (start + ChordLength + 3f < 0f)
                    continue;
                Pad(left, right, start, ChordLength + 3f, chords[c]);
            }
        }
        var tune = new SynthRandom(7u);
        var notes = new List<(float At, float Freq, float Pan)>();
        for (int c = 0; c < 4; c++)
            for (int k = 0; k < 3; k++)
                notes.Add((c * ChordLength + 1.5f + k * 2.2f + tune.Range(0f, 0.4f), melody[(int)(tune.Next() * melody.Length)], tune.Range(-0.6f, 0.6f)));
        for (int cycle = -1; cycle <= 0; cycle++)
            foreach (var (at, freq, pan) in notes)
            {
                float start = Lead + cycle * MenuLoop + at;
                if (start >= 0f)
                    Bell(left, right, start, freq, pan);
            }

        new RoomReverb(1.2f, 0.85f, 0.45f).Apply(left, 0.55f);
        new RoomReverb(1.2f, 0.85f, 0.45f, 23).Apply(right, 0.55f);
        var kept = new float[Frames(MenuLoop) * 2];
        int from = Frames(Lead);
        for (int i = 0; i < kept.Length / 2; i++)
        {
            kept[2 * i] = left[from + i];
            kept[2 * i + 1] = right[from + i];
        }
        return Normalize(kept, 0.7f);
    }

    static void Pad(float[] left, float[] right, float at, float duration, float[] chord)
    {
        // a chord may begin before the buffer does (the lead-in cycle); only the part inside is written
        int start = (int)(at * Rate);
        int len = Math.Min(left.Length - start, Frames(duration));
        var lpL = Biquad.LowPass(800f, 0.8f);
        var lpR = Biquad.LowPass(800f, 0.8f);
        Span<float> phase = stackalloc float[chord.Length * 2 + 1];
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float env = Smooth(t / 2.5f) * Smooth((duration - t) / 3f);
            float l = 0f, r = 0f;
            for (int k = 0; k < chord.Length; k++)
            {
                for (int d = 0; d < 2; d++)
                {
                    float f = chord[k] * (d == 0 ? 0.9965f : 1.0035f);
                    ref float p = ref phase[k * 2 + d];
                    p += f / Rate;
                    if (p >= 1f) p -= 1f;
                    float s = Saw(p, f / Rate);
                    if (d == 0) l += s; else r += s;
                }
            }
            ref float bp = ref phase[^1];
            bp += chord[0] * 0.5f / Rate;
            if (bp >= 1f) bp -= 1f;
            float bass = 0.6f * MathF.Sin(2f * MathF.PI * bp);
            if (start + i < 0)
                continue;
            left[start + i] += env * (0.12f * lpL.Process(l) + bass * 0.3f);
            right[start + i] += env * (0.12f * lpR.Process(r) + bass * 0.3f);
        }
    }

    /// <summary>A music-box tine: a few inharmonic partials with their own decays.</summary>
    static void Bell(float[] left, float[] right, float at, float freq, float pan)
    {
        int start = Frames(at);
        int len = Math.Min(left.Length - start, Frames(3.5f));
        float gl = 0.7f * (1f - pan * 0.5f), gr = 0.7f * (1f + pan * 0.5f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float w = 2f * MathF.PI * freq * t;
            float s = Hit(t, 0.002f, 2.5f) * MathF.Sin(w) + 0.4f * Hit(t, 0.001f, 0.9f) * MathF.Sin(w * 2.76f)
                      + 0.15f * Hit(t, 0.001f, 0.3f) * MathF.Sin(w * 5.4f);
            left[start + i] += 0.12f * gl * s;
            right[start + i] += 0.12f * gr * s;
        }
    }

    /// <summary>A dissonant cluster stab that lands all at once and sinks into the room.</summary>
    public static float[] StingStab(ref SynthRandom rng)
    {
        var b = Buffer(3f);
        float[] cluster = [110f, 116.54f, 164.81f, 174.61f, 246.94f, 261.63f];
        var lp = new Biquad();
        Span<float> phase = stackalloc float[cluster.Length * 3];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 31) == 0)
                lp.SetLowPass(800f + 5200f * Decay(t, 1.2f), 1f);
            float sum = 0f;
            for (int k = 0; k < cluster.Length; k++)
                for (int d = 0; d < 3; d++)
                {
                    float f = cluster[k] * (1f + (d - 1) * 0.005f) * (1f - 0.03f * Smooth(t));
                    ref float p = ref phase[k * 3 + d];
                    p += f / Rate;
                    if (p >= 1f) p -= 1f;
                    sum += Saw(p, f / Rate);
                }
            b[i] = Hit(t, 0.008f, 2.2f) * lp.Process(sum) * 0.15f;
        }
        NoiseBurst(b, 0f, 0.002f, 0.3f, 0.8f, ref rng, Biquad.BandPass(1500f, 0.5f));
        Sweep(b, 0f, 90f, 35f, 0.2f, 0.002f, 1.2f, 0.9f);
        Drive(b, 2f);
        return Normalize(Room(b, 1.2f, 0.85f, 0.5f), 0.95f);
    }

    /// <summary>A screech that climbs and climbs and breaks off in a hit.</summary>
    public static float[] StingRise(ref SynthRandom rng)
    {
        var b = Buffer(2.6f);
        float phase = 0f, phase2 = 0f;
        var band = new Biquad();
        for (int i = 0; i < Frames(1.0f); i++)
        {
            float x = i / (float)Frames(1.0f);
            float f = 300f * MathF.Pow(6f, x * x);
            phase += f / Rate; if (phase >= 1f) phase -= 1f;
            phase2 += f * 1.5f * 1.01f / Rate; if (phase2 >= 1f) phase2 -= 1f;
            if ((i & 31) == 0)
                band.SetBandPass(f * 2f, 6f);
            float bowed = band.Process(rng.Bipolar());
            b[i] = x * x * (0.3f * Saw(phase, f / Rate) + 0.2f * Saw(phase2, f * 1.5f / Rate) + 1.5f * bowed);
        }
        float hit = 1.0f;
        NoiseBurst(b, hit, 0.001f, 0.3f, 1f, ref rng, Biquad.LowPass(3000f));
        Sweep(b, hit, 120f, 40f, 0.08f, 0.001f, 0.8f, 1f);
        Modes(b, hit, [(233f, 1.2f, 1f), (277f, 1.1f, 0.8f), (415f, 0.9f, 0.6f), (587f, 0.8f, 0.4f)], 0.4f);
        Drive(b, 2.5f);
        return Normalize(Room(b, 1.2f, 0.8f, 0.45f), 0.95f);
    }

    /// <summary>A deep boom under steel being scraped: the thing in the dark is close.</summary>
    public static float[] StingScrape(ref SynthRandom rng)
    {
        var b = Buffer(3.2f);
        Sweep(b, 0f, 60f, 28f, 0.3f, 0.003f, 1.6f, 1f);
        NoiseBurst(b, 0f, 0.002f, 0.4f, 0.5f, ref rng, Biquad.LowPass(400f));
        Creak(b, 0.05f, 2.0f, x => Lerp(260f, 190f, x), x => Hann(x * 0.9f + 0.05f),
            [(523f, 60f, 1f), (1289f, 70f, 0.8f), (2211f, 80f, 0.6f), (3377f, 90f, 0.4f), (4710f, 100f, 0.25f)], 2.5f, ref rng, 0.5f);
        Drive(b, 2f);
        return Normalize(Room(b, 1.2f, 0.85f, 0.5f), 0.95f);
    }
}
