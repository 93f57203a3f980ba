/*
 * Synthesizes the sounds of the bank and judges them by measurement: length, peak, mean power,
 * repeatability, loop seams and brightness. ToFloats returns the samples interleaved by channel,
 * so a step within one channel skips by the channel count. The last test loads a scene and checks
 * that a clip path in content leads to the bank's own clip.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Gives the theory one case per clip name, so a failure names its clip and a name added to the
    /// bank is tested without a change here.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var name in SoundBank.Names)
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_synthesizes_audible_unclipped_and_the_same_every_time(string name)
    {
        // Synthesize is called twice to get two separately made clips; Load hands out a shared
        // clip, as the last test shows, and would be compared with itself.
        var clip = SoundBank.Synthesize(name)!;
        var again = SoundBank.Synthesize(name)!;

        Assert.InRange(clip.Length, 0.05f, 40f);
        float peak = 0f;
        double energy = 0;
        foreach (var s in clip.ToFloats())
        {
            Assert.False(float.IsNaN(s) || float.IsInfinity(s), $"{name} has a sample that is not a number");
            peak = Math.Max(peak, Math.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.1f, 1f);
        // Root mean square over all channels; the peak alone would accept a lone click in silence.
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.005, $"{name} is nearly silent");
        Assert.True(clip.Samples.SequenceEqual(again.Samples), $"{name} came out different the second time");
    }

    [Theory]
    [InlineData("Sounds/Ambience/Drone")]
    [InlineData("Sounds/Music/Menu")]
    [InlineData("Sounds/Butcher/ChainsawIdle")]
    [InlineData("Sounds/Butcher/ChainsawRev")]
    [InlineData("Sounds/Player/Heartbeat")]
    public void Looping_clips_run_from_their_end_into_their_start_without_a_click(string name)
    {
        var clip = SoundBank.Load(name)!;
        var s = clip.ToFloats();
        int ch = clip.Channels;
        // the jump across the seam is no bigger than the biggest step anywhere inside the clip
        float largestStep = 0f;
        for (int i = ch; i < s.Length; i++)
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - ch]));
        // In a stereo clip of 8 values this compares s[0] with s[6] and s[1] with s[7], the first
        // and last value of each channel.
        for (int c = 0; c < ch; c++)
            Assert.True(Math.Abs(s[c] - s[s.Length - ch + c]) <= largestStep, $"{name} jumps at its loop point");
    }

    // pairs that differ mostly in brightness: a filter that stops working shows up here
    [Theory]
    [InlineData("Sounds/Footsteps/Carpet1", "Sounds/Footsteps/Concrete1")]
    [InlineData("Sounds/Footsteps/Wood1", "Sounds/Footsteps/Dirt1")]
    [InlineData("Sounds/Items/Drop", "Sounds/Items/KeyDrop")]
    [InlineData("Sounds/Zombie/Moan1", "Sounds/Zombie/Scream")]
    [InlineData("Sounds/Butcher/ChainsawIdle", "Sounds/Butcher/ChainsawRev")]
    [InlineData("Sounds/Player/Heartbeat", "Sounds/Player/BreathCalm")]
    public void Sounds_are_as_dark_or_bright_as_what_they_depict(string darker, string brighter)
    {
        Assert.True(Brightness(SoundBank.Load(darker)!) * 1.5f < Brightness(SoundBank.Load(brighter)!), $"{darker} is not clearly darker than {brighter}");
    }

    /// <summary>Zero crossings per second of the first channel, weighted by each window's energy: a rough spectral centre.</summary>
    static float Brightness(AudioClip clip)
    {
        var s = clip.ToFloats();
        int ch = clip.Channels, window = 1024;
        double weight = 0, sum = 0;
        // Takes whole windows and drops a shorter tail. A clip with no whole window or no energy
        // would give 0 / 0, which is NaN, and the comparison in the test would then fail.
        for (int start = 0; start + window * ch <= s.Length; start += window * ch)
        {
            double energy = 0;
            int crossings = 0;
            for (int i = 1; i < window; i++)
            {
                float a = s[start + (i - 1) * ch], b = s[start + i * ch];
                energy += b * b;
                if ((a < 0f) != (b < 0f))
                    crossings++;
            }
            weight += energy;
            // A cycle crosses zero twice, hence the 2: 20 crossings in 1024 samples at 44100 Hz
            // count as about 431 Hz.
            sum += energy * crossings * clip.Frequency / (2.0 * window);
        }
        return (float)(sum / weight);
    }

    [Fact]
    public void Variants_of_one_sound_differ_so_repeats_do_not_sound_copied()
    {
        var a = SoundBank.Load("Sounds/Footsteps/Wood1")!;
        var b = SoundBank.Load("Sounds/Footsteps/Wood2")!;
        Assert.False(a.Samples.SequenceEqual(b.Samples));
    }

    [Fact]
    public void Content_refers_to_bank_clips_by_path_and_other_paths_fall_through()
    {
        using var t = new TestHost();
        SoundBank.Register(t.Host);
        t.Write("Scenes/Hall.yaml", """
            objects:
              - name: Door
                components:
                  AudioSource: { clip: Sounds/Doors/Open, spatialBlend: 1, loop: false }
            """);
        t.Host.Scenes.LoadSceneNow("Hall");

        var source = World.Find("Door")!.GetComponent<AudioSource>()!;
        Assert.Same(SoundBank.Load("Sounds/Doors/Open"), source.Clip);
        Assert.Equal("Sounds/Doors/Open", source.Clip!.Name);
        // An unknown path under Sounds yields null here rather than an exception.
        Assert.Null(t.Host.Resources.Load<AudioClip>("Sounds/Doors/NoSuchDoor"));
    }
}
