namespace DuskHouse.Engine;

/// <summary>
/// A small comb-and-allpass reverb that puts a dry synthesized sound into a room: the difference between a
/// click in a studio and a door in a hallway.
/// </summary>
internal sealed class RoomReverb
{
    static readonly int[] CombDelays = [1116, 1188, 1277, 1356, 1422, 1491];
    static readonly int[] AllpassDelays = [556, 441, 341];

    readonly float[][] combs;
    readonly int[] combIndex;
    readonly float[] combLow;
    readonly float[][] allpasses;
    readonly int[] allpassIndex;
    readonly float feedback;
    readonly float damping;

    /// <param name="size">0.5 a small room, 1 a hall; scales the delays.</param>
    /// <param name="decay">0 to 1: how long the tail rings.</param>
    /// <param name="spread">Offsets the delays, so a second instance makes the other stereo channel.</param>
    public RoomReverb(float size, float decay, float damping = 0.35f, int spread = 0)
    {
        combs = new float[CombDelays.Length][];
        combIndex = new int[CombDelays.Length];
        combLow = new float[CombDelays.Length];
        for (int i = 0; i < combs.Length; i++)
            combs[i] = new float[Math.Max(8, (int)((CombDelays[i] + spread) * size))];
        allpasses = new float[AllpassDelays.Length][];
        allpassIndex = new int[AllpassDelays.Length];
        for (int i = 0; i < allpasses.Length; i++)
            allpasses[i] = new float[Math.Max(8, (int)((AllpassDelays[i] + spread) * size))];
        feedback = 0.7f + 0.28f * Math.Clamp(decay, 0f, 1f);
        this.damping = damping;
    }

    public float Process(float x)
    {
        float input = x * 0.15f;
        float sum = 0f;
        for (int i = 0; i < combs.Length; i++)
        {
            var line = combs[i];
            ref int at = ref combIndex[i];
            float y = line[at];
            combLow[i] = y * (1f - damping) + combLow[i] * damping;
            line[at] = input + combLow[i] * feedback;
            at = at + 1 == line.Length ? 0 : at + 1;
            sum += y;
        }
        for (int i = 0; i < allpasses.Length; i++)
        {
            var line = allpasses[i];
            ref int at = ref allpassIndex[i];
            float delayed = line[at];
            float y = -sum + delayed;
            line[at] = sum + delayed * 0.5f;
            at = at + 1 == line.Length ? 0 : at + 1;
            sum = y;
        }
        return sum;
    }

    /// <summary>Mixes the reverb of <paramref name="buffer"/> into it at <paramref name="wet"/>.</summary>
    public void Apply(float[] buffer, float wet)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] += wet * Process(buffer[i]);
    }
}
