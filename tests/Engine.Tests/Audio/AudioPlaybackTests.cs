/*
 * Plays clips of known level through an engine host and judges the mixer by the mean level a
 * capture device receives and by a source's reported time. A test builds an AudioRig, sets up
 * sources and usually calls Listen, which clears the capture, steps frames of 0.02 s and returns
 * the left and right levels. Constant clips make the level equal to the gain times the clip's
 * value, and the levels of several voices add up. Further classes compare playback with and
 * without a device and cover a clip whose samples arrive late.
 */
using System.Numerics;
using DuskHouse.Engine;
using DuskHouse.Tests.Shared;

namespace DuskHouse.Engine.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class AudioPlaybackTests
{
    /// <summary>
    /// Allowed error of a measured level, small against the quietest non-zero level expected in
    /// this class, 0.0474.
    /// </summary>
    const float Tolerance = 2e-3f;

    // listener at the origin facing +Z; a 3D source of value 0.5 with the default 1..30 m range
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0.5f)]           // inside the minimum distance: full volume
    [InlineData(0f, 0f, 2f, 0.2414f, 0.2414f)]       // ahead, 2 m: both ears alike
    [InlineData(2f, 0f, 0f, 0f, 0.2414f)]            // right, 2 m
    [InlineData(-2f, 0f, 0f, 0.2414f, 0f)]           // left, 2 m
    [InlineData(8f, 0f, 0f, 0f, 0.0474f)]            // right, 8 m: much quieter
    [InlineData(-8f, 0f, 0f, 0.0474f, 0f)]           // left, 8 m
    [InlineData(0f, 0f, -2f, 0.181f, 0.181f)]        // behind: a little quieter than ahead
    [InlineData(0f, 0f, 40f, 0f, 0f)]                // past the maximum distance: silent
    public void A_3D_source_fades_with_distance_and_pans_to_its_side(float x, float y, float z, float left, float right)
    {
        using var rig = new AudioRig();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var source = rig.Source(AudioRig.Constant(1f), spatialBlend: 1f);
        source.Transform.Position = new Vector3(x, y, z);
        source.Play();

        // Listen steps five frames by default, 0.1 s of the one second clip, so the sound does not
        // end while it is measured.
        var level = rig.Listen();

        Assert.Equal(left, level.Left, Tolerance);
        Assert.Equal(right, level.Right, Tolerance);
    }

    [Fact]
    public void Panning_follows_the_way_the_listener_faces()
    {
        using var rig = new AudioRig();
        var ears = new SceneObject("Ears");
        ears.AddComponent<AudioListener>();
        ears.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // now facing +X, so -Z is on the right
        var source = rig.Source(AudioRig.Constant(1f), spatialBlend: 1f);
        source.Transform.Position = new Vector3(0f, 0f, -2f);
        source.Play();

        var level = rig.Listen();
        Assert.Equal(0f, level.Left, Tolerance);
        Assert.True(level.Right > 0.2f);

        // a source the listener walks toward keeps its side and grows louder
        ears.Transform.Position = new Vector3(0f, 0f, -1.5f);
        // The listener has moved from 2 m to 0.5 m away, inside the 1 m minimum distance, so
        // distance no longer lowers the level.
        var nearer = rig.Listen();
        Assert.True(nearer.Right > level.Right);
    }

    [Fact]
    public void Distant_sounds_lose_their_top_while_flat_sounds_keep_it()
    {
        // a tone near the top of the range (+,+,-,- repeating) against a constant of the same level
        var hiss = new float[44100];
        // i & 2 is 0 for i = 0 and 1 and not 0 for i = 2 and 3, which gives a period of four
        // samples, or 11025 Hz.
        for (int i = 0; i < hiss.Length; i++)
            hiss[i] = (i & 2) == 0 ? 0.5f : -0.5f;
        var bright = new AudioClip("bright", hiss, 1, 44100);
        var flat = AudioRig.Constant(1f);

        // Plays the tone and then the constant from the same place and returns the ratio of their
        // levels. Both have a magnitude of 0.5, so the loss of volume with distance cancels out
        // and the loss of high frequencies remains: near 1 means almost none.
        float Ratio(float spatialBlend, float distance)
        {
            using var rig = new AudioRig();
            new SceneObject("Ears").AddComponent<AudioListener>();
            var a = rig.Source(bright, spatialBlend: spatialBlend);
            a.Transform.Position = new Vector3(0f, 0f, distance);
            a.Play();
            var high = rig.Listen().Left;
            // Stopping before the clip is swapped keeps the tone out of the second reading.
            a.Stop();
            a.Clip = flat;
            a.Play();
            return high / rig.Listen().Left;
        }

        Assert.Equal(1f, Ratio(0f, 20f), 2);
        Assert.True(Ratio(1f, 0.5f) > 0.8f);
        Assert.True(Ratio(1f, 20f) < 0.6f);
    }

    /// <summary>
    /// The clip holds 0.5, so a gameplay sound at master 0.5 gives 0.25, while music is scaled by
    /// both volumes: 0.5 * 0.5 * 0.2 = 0.05. The interface row keeps master at 1 and shows that the
    /// music volume leaves it at 0.5.
    /// </summary>
    [Theory]
    [InlineData(AudioChannel.Gameplay, 0.5f, 0.2f, 0.25f)]
    [InlineData(AudioChannel.Music, 0.5f, 0.2f, 0.05f)]
    [InlineData(AudioChannel.Interface, 1f, 0.2f, 0.5f)]
    public void Master_volume_scales_everything_and_music_volume_only_music(AudioChannel channel, float master, float music, float expected)
    {
        using var rig = new AudioRig();
        rig.Audio.MasterVolume = master;
        rig.Audio.MusicVolume = music;
        rig.Source(AudioRig.Constant(1f), channel).Play();

        var level = rig.Listen();
        Assert.Equal(expected, level.Left, Tolerance);
        Assert.Equal(expected, level.Right, Tolerance);
    }

    [Fact]
    public void Time_scale_zero_holds_gameplay_sounds_but_not_music_or_interface()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Constant(2f, 0.25f);
        var gameplay = rig.Source(clip, AudioChannel.Gameplay, name: "Steps");
        var music = rig.Source(clip, AudioChannel.Music, name: "Music");
        var click = rig.Source(clip, AudioChannel.Interface, name: "Menu");
        gameplay.Play(); music.Play(); click.Play();
        // Three voices of 0.25 add up to 0.75; with gameplay held, two remain and give 0.5.
        Assert.Equal(0.75f, rig.Listen(5).Left, Tolerance);

        rig.Host.Time.TimeScale = 0f;
        float held = gameplay.Time;
        var paused = rig.Listen(10);
        Assert.Equal(0.5f, paused.Left, Tolerance);
        Assert.Equal(held, gameplay.Time, 4);
        Assert.True(gameplay.IsPlaying);
        // Music and click have run 5 + 10 frames, or 0.3 s, while gameplay stays where it was
        // after the first five.
        Assert.Equal(0.3f, music.Time, 2);
        Assert.Equal(0.3f, click.Time, 2);

        rig.Host.Time.TimeScale = 1f;
        Assert.Equal(0.75f, rig.Listen(5).Left, Tolerance);
        Assert.Equal(held + 0.1f, gameplay.Time, 2);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_until_stopped()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Constant(1f, 0.2f);
        var source = rig.Source(clip);
        source.Play();
        source.PlayOneShot(clip);
        source.PlayOneShot(clip, 0.5f);

        // 0.2 for the main clip, 0.2 for the full one-shot and 0.1 for the one at half volume make
        // 0.5.
        Assert.Equal(0.5f, rig.Listen().Left, Tolerance);
        Assert.True(source.IsPlaying);

        // starting the main clip again cuts only the main clip
        source.Play();
        // The sum stays 0.5: a restart that also cut the one-shots would give 0.2, and one that
        // left the old main voice running 0.7.
        Assert.Equal(0.5f, rig.Listen().Left, Tolerance);

        // Stop, unlike a restart, ends the one-shots together with the main clip.
        source.Stop();
        Assert.Equal(0f, rig.Listen().Left, Tolerance);
        Assert.Equal(0, rig.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void More_voices_than_the_pool_holds_steal_quietly_and_never_clip()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(1f, 1f));
        // Asks for ten more one-shots than there are voices; the count must stay at the pool's
        // size.
        for (int i = 0; i < AudioSystem.MaxVoices + 10; i++)
            source.PlayOneShot(source.Clip);

        Assert.Equal(AudioSystem.MaxVoices, rig.Audio.ActiveVoiceCount);
        // The clip's value is 1, so a plain sum of the voices would go far beyond full scale; the
        // mean level must come close to 1 without passing it.
        var level = rig.Listen();
        Assert.InRange(level.Left, 0.9f, 1f);
    }

    [Fact]
    public void Play_delayed_waits_before_sounding_and_counts_as_playing()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(1f));
        source.PlayDelayed(0.1f);

        // These five frames are exactly the 0.1 s delay. Time stays 0 during the wait, and the
        // sixth frame sounds in full, leaving Time at one frame, 0.02 s.
        Assert.Equal(0f, rig.Listen(5).Left, Tolerance);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        Assert.Equal(0.5f, rig.Listen(1).Left, Tolerance);
        Assert.Equal(0.02f, source.Time, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clip_reaching_its_end_stops_playing_with_or_without_a_device(bool headless)
    {
        using var rig = new AudioRig(headless);
        var source = rig.Source(AudioRig.Constant(0.5f));
        source.Play();

        // The clip lasts 25 frames of 0.02 s: after 24 it stands at 0.48 s and still plays, and
        // the next frame ends it and frees its voice.
        rig.Host.StepFrames(24, 0.02f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.48f, source.Time, 3);
        rig.Host.StepFrames(1, 0.02f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_around_and_keeps_playing()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f));
        source.Loop = true;
        source.Play();
        // 30 frames are 0.6 s, so the 0.5 s clip has wrapped once and stands at 0.1 s.
        rig.Host.StepFrames(30, 0.02f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_seeking_moves_it_and_disabling_stops()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(1f));
        source.Play();
        rig.Host.StepFrames(10, 0.02f);

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, rig.Listen(10).Left, Tolerance);
        Assert.Equal(0.2f, source.Time, 3);

        source.UnPause();
        rig.Host.StepFrames(5, 0.02f);
        Assert.Equal(0.3f, source.Time, 3);

        // Seeking to 0.9 s leaves 0.1 s of the clip, or five frames, so six frames must carry it
        // past its end.
        source.Time = 0.9f;
        rig.Host.StepFrames(6, 0.02f);
        Assert.False(source.IsPlaying);

        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, rig.Listen().Left, Tolerance);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_whenever_the_object_turns_on()
    {
        using var rig = new AudioRig();
        var obj = new SceneObject("Radio");
        // The object is switched off before the component is added, so the clip and PlayOnAwake
        // are in place when SetActive(true) enables the source, and that enabling is what starts
        // it.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(1f);
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_is_heard_from_there_and_ends_by_itself()
    {
        using var rig = new AudioRig();
        new SceneObject("Ears").AddComponent<AudioListener>();
        AudioSource.PlayClipAtPoint(AudioRig.Constant(0.2f), new Vector3(-2f, 0f, 0f), 1f);

        var level = rig.Listen(5);
        // The point lies 2 m to the left, so the right channel is silent. Ten more frames after
        // the 0.1 s of listening reach 0.3 s, past the end of the 0.2 s clip, and its voice must
        // be gone without a Stop.
        Assert.True(level.Left > 0.1f);
        Assert.Equal(0f, level.Right, Tolerance);
        rig.Host.StepFrames(10, 0.02f);
        Assert.Equal(0, rig.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_headless_host_never_calls_into_a_sound_device()
    {
        // The rig hands its device to AttachDevice even when headless, so a null Device shows that
        // it was not taken. CaptureDevice counts property reads too, and the host is disposed
        // before the checks so that teardown is covered; the rig then disposes the host a second
        // time.
        using var rig = new AudioRig(headless: true);
        new SceneObject("Ears").AddComponent<AudioListener>();
        var source = rig.Source(AudioRig.Constant(0.3f), spatialBlend: 1f);
        source.Play();
        source.PlayOneShot(source.Clip);
        AudioSource.PlayClipAtPoint(source.Clip, Vector3.One);
        rig.Host.StepFrames(30, 0.02f);
        rig.Host.Dispose();

        Assert.Null(rig.Audio.Device);
        Assert.Equal(0, rig.Device.Calls);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mixing_a_warm_frame_allocates_nothing()
    {
        using var rig = new AudioRig();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var source = rig.Source(AudioRig.Constant(2f), spatialBlend: 1f);
        source.Transform.Position = new Vector3(3f, 0f, 2f);
        source.Loop = true;
        source.Play();
        // Both voices outlast the 61 renders, 1.22 s of a 2 s clip, so the measured frames have a
        // looping voice and a one-shot to process.
        source.PlayOneShot(source.Clip);
        rig.Audio.Render(0.02f);

        var device = rig.Audio.Device;
        rig.Audio.DetachDevice(); // the capture device keeps samples in a growing list
        Assert.True(((CaptureDevice)device!).Disposed);
        // warm the path that is measured (no device) as well, so first-use work is not counted
        for (int i = 0; i < 10; i++)
            rig.Audio.Render(0.02f);
        // The counter covers the current thread, so allocations made on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
            rig.Audio.Render(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class SilentPlaybackTests
{
    [Fact]
    public void Without_a_device_voices_end_loop_and_wait_exactly_as_they_do_when_mixed()
    {
        // a headless host never takes a device, so it advances without mixing; the other mixes into one
        using var loud = new AudioRig();
        using var silent = new AudioRig(headless: true);
        Assert.Null(silent.Audio.Device);

        var rigs = new[] { loud, silent };
        var sources = new AudioSource[2][];
        for (int r = 0; r < 2; r++)
        {
            // Source creates its SceneObject without naming a host, so this rig's host has to be
            // made current first.
            rigs[r].Host.MakeCurrent();
            // The three cases end, wait and wrap within the 20 frames (0.4 s): the short clip at
            // pitch 1.37 lasts about 0.1 s, the delayed one starts midway through the third frame,
            // and the loop, about 0.044 s long at pitch 0.71, comes round several times.
            var shortClip = AudioRig.Constant(0.137f, name: "short");
            var pitched = rigs[r].Source(shortClip, name: "pitched");
            pitched.Pitch = 1.37f;
            pitched.Play();
            var delayed = rigs[r].Source(shortClip, name: "delayed");
            delayed.PlayDelayed(0.05f);
            var looped = rigs[r].Source(AudioRig.Constant(0.031f, name: "loop"), name: "looped");
            looped.Loop = true;
            looped.Pitch = 0.71f;
            looped.Play();
            sources[r] = [pitched, delayed, looped];
        }

        for (int frame = 0; frame < 20; frame++)
        {
            loud.Host.StepFrames(1, 0.02f);
            silent.Host.StepFrames(1, 0.02f);
            for (int s = 0; s < 3; s++)
            {
                // Compared without a tolerance: both ways of advancing must agree exactly after
                // each frame, not just at the end.
                Assert.Equal(sources[0][s].IsPlaying, sources[1][s].IsPlaying);
                Assert.Equal(sources[0][s].Time, sources[1][s].Time);
            }
            Assert.Equal(loud.Audio.ActiveVoiceCount, silent.Audio.ActiveVoiceCount);
        }
        Assert.False(sources[1][0].IsPlaying);
        Assert.True(sources[1][2].IsPlaying);
    }
}

public class PendingClipTests
{
    [Fact]
    public void A_clip_still_being_made_plays_silently_from_its_start_then_fades_in_once_ready()
    {
        using var rig = new AudioRig();
        var clip = AudioClip.Pending("late", 1, 44100);
        var source = rig.Source(clip);
        source.Loop = true;
        source.Play(); // must not wait for the samples

        // While the samples are missing the source counts as playing, yet Time stays at 0, so the
        // beginning of the sound is not lost when Fill supplies them.
        Assert.Equal(0f, rig.Listen().Left);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        var samples = new float[44100];
        Array.Fill(samples, 0.5f);
        clip.Fill(samples);
        float first = rig.Listen(frames: 2).Left;
        // The result is not needed: these 40 frames let the fade-in finish before the level is
        // read again.
        rig.Listen(frames: 40);
        float later = rig.Listen().Left;
        Assert.InRange(first, 0.001f, 0.25f); // coming in, not jumping to full level
        Assert.Equal(0.5f, later, 2e-3f);
        Assert.Equal(1f, clip.Length);
    }
}
