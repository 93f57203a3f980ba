/*
 * Builds a clip from chosen floats, reads it back and checks the rounding, the clamping at full
 * scale and the zero stored for NaN.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_keeps_its_samples_to_the_nearest_16_bit_step_and_holds_what_lies_beyond_full_scale()
    {
        float[] made = [0f, 0.5f, -0.25f, 1e-6f, 1f, -1f, 1.7f, -3f, float.NaN, 0.123456f];
        var clip = new AudioClip("test", made, 2, 44100);

        // Ten interleaved values over two channels make five samples per channel.
        Assert.Equal(5, clip.SampleCount);
        var back = clip.ToFloats();
        float[] expected = [0f, 0.5f, -0.25f, 0f, 1f, -1f, 1f, -1f, 0f, 0.123456f];
        for (int i = 0; i < made.Length; i++)
            Assert.Equal(expected[i], back[i], 0.5f * AudioClip.SampleScale + 1e-7f);
        Assert.Equal(short.MaxValue, clip.Samples[4]);
        Assert.Equal(-short.MaxValue, clip.Samples[5]);
    }
}
