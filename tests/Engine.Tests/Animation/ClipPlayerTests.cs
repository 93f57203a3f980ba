/*
 * Covers clip playback by name through ClipPlayer: wrap modes, speed, cross-fades, rewinding, the
 * properties a clip can drive, and curve interpolation. Most tests build a gun through Gun, start
 * a clip, advance 0.02 s frames and read the pose of its slide. The two gun clips move different
 * axes, so the slide's Z gives the time in Fire and its Y the weight of Idle.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Fire moves the slide to z = -t over one second, and Idle holds it at y = 1. The caller owns
    /// the returned fixture and must dispose it, which the tests do with a using on the tuple
    /// element.
    /// </summary>
    static (AnimationFixture f, ClipPlayer player, Transform slide) Gun(WrapMode wrap = WrapMode.Once, float speed = 1f)
    {
        var f = new AnimationFixture();
        f.Clip("Kick", """
            length: 1
            curves:
              - { path: Slide, property: position, interpolation: Linear, keys: { 0: [0, 0, 0], 1: [0, 0, -1] } }
            """);
        f.Clip("Lift", """
            curves:
              - { path: Slide, property: position, interpolation: Linear, keys: { 0: [0, 1, 0], 1: [0, 1, 0] } }
            """);
        var gun = new SceneObject("Gun");
        var slide = new SceneObject("Slide");
        slide.Transform.SetParent(gun.Transform, keepWorld: false);
        var player = gun.AddComponent<ClipPlayer>();
        player.Clips.Add(new ClipEntry { Name = "Fire", Clip = "Animation/Clips/Kick", Wrap = wrap, Speed = speed });
        player.Clips.Add(new ClipEntry { Name = "Idle", Clip = "Animation/Clips/Lift", Wrap = WrapMode.Loop });
        return (f, player, slide.Transform);
    }

    [Theory]
    [InlineData(WrapMode.Once, 1.5f, false, -1f)]
    [InlineData(WrapMode.ClampForever, 1.5f, true, -1f)]
    [InlineData(WrapMode.Loop, 1.5f, true, -0.5f)]
    [InlineData(WrapMode.PingPong, 1.3f, true, -0.7f)]
    public void Wrap_mode_decides_what_happens_after_the_end(WrapMode wrap, float seconds, bool stillPlaying, float z)
    {
        var (f, player, slide) = Gun(wrap);
        using var _ = f;
        Assert.Equal(1f, player.GetLength("Fire"));
        player.Play("Fire");
        // Rounding matters because float division can land just below a whole number, and a plain
        // cast would then drop a frame.
        f.Frames((int)MathF.Round(seconds / 0.02f));
        Assert.Equal(stillPlaying, player.IsPlaying("Fire"));
        Assert.Equal(z, slide.LocalPosition.Z, 3);
    }

    [Fact]
    public void Clip_speed_scales_playback()
    {
        var (f, player, slide) = Gun(WrapMode.Once, speed: 2f);
        using var _ = f;
        player.Play("Fire");
        f.Frames(20); // 0.4 s at double speed
        Assert.Equal(-0.8f, slide.LocalPosition.Z, 3);
        // The entry is changed while it plays, and the new speed applies from the next frame: zero
        // freezes the pose without stopping the clip.
        player["Fire"]!.Speed = 0f;
        f.Frames(5);
        Assert.Equal(-0.8f, slide.LocalPosition.Z, 3);
    }

    [Fact]
    public void Cross_fade_to_the_playing_clip_does_not_restart_it_and_fades_the_others_out()
    {
        var (f, player, slide) = Gun(WrapMode.Loop);
        using var _ = f;
        player.Play("Fire");
        f.Frames(10);
        player.CrossFade("Fire", 0.2f);
        f.Frames(5);
        // 10 + 5 frames of 0.02 s give 0.3; a restart at the cross-fade would give 0.1.
        Assert.Equal(0.3f, player["Fire"]!.Time, 3);

        player.CrossFade("Idle", 0.2f);
        // The outgoing clip counts as playing until its fade is over.
        Assert.True(player.IsPlaying("Fire"));
        f.Frames(5); // half way through the fade the slide is between both clips
        Assert.Equal(0.5f, slide.LocalPosition.Y, 2);
        // With the 5 frames before, this makes 0.22 s, just past the 0.2 s fade, so Fire has been
        // dropped and Idle has full weight.
        f.Frames(6);
        Assert.False(player.IsPlaying("Fire"));
        Assert.True(player.IsPlaying("Idle"));
        Assert.Equal(1f, slide.LocalPosition.Y, 3);
    }

    [Fact]
    public void Play_stops_the_others_and_rewind_restarts_the_clip()
    {
        var (f, player, slide) = Gun(WrapMode.Loop);
        using var _ = f;
        player.Play("Idle");
        f.Frames(3);
        player.Play("Fire");
        Assert.False(player.IsPlaying("Idle"));
        f.Frames(25);
        player.Rewind("Fire");
        // One frame after the rewind the clip is at 0.02 s. Without the rewind it would be at
        // 0.52, after the 25 frames before it.
        f.Frames(1);
        Assert.Equal(-0.02f, slide.LocalPosition.Z, 3);
        // An unknown name is reported through the return value and does not throw.
        Assert.False(player.Play("Missing"));
        player.Stop();
        Assert.False(player.IsPlayingAny);
    }

    [Fact]
    public void Clips_animate_renderer_colour_and_component_members()
    {
        using var f = new AnimationFixture();
        f.Clip("Flash", """
            curves:
              - { path: Bulb, property: tint, interpolation: Linear, keys: { 0: "#000000", 1: "#ffffff" } }
              - { path: Bulb, property: alpha, interpolation: Linear, keys: { 0: 1, 1: 0 } }
              - { path: Bulb, property: Light.Intensity, interpolation: Step, keys: { 0: 0, 0.5: 3 } }
            """);
        var lamp = new SceneObject("Lamp");
        var bulb = new SceneObject("Bulb");
        bulb.Transform.SetParent(lamp.Transform, keepWorld: false);
        var renderer = bulb.AddComponent<MeshRenderer>();
        var light = bulb.AddComponent<Light>();
        var player = lamp.AddComponent<ClipPlayer>();
        player.Clips.Add(new ClipEntry { Name = "Flash", Clip = "Animation/Clips/Flash" });
        player.Play("Flash");
        // 30 frames are 0.6 s: the tint has risen to 0.6, alpha has fallen to 1 - 0.6 = 0.4, and
        // the step curve has passed its key at 0.5 and holds 3. Tint and alpha are separate curves
        // but end up in the same colour, so neither may overwrite the other's channels.
        f.Frames(30);
        var c = renderer.Tint!.Value;
        Assert.Equal(0.6f, c.R, 2);
        Assert.Equal(0.4f, c.A, 2);
        Assert.Equal(3f, light.Intensity);
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Step, 0.9f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 4.4f)]   // the flat end tangent holds it below the line
    [InlineData(CurveInterpolation.Smooth, 0.1f, 0.2f)]   // eases out of the first key (linear gives 1)
    [InlineData(CurveInterpolation.Smooth, 2f, 10f)]      // passes through the keys
    public void Curves_interpolate_between_keys(CurveInterpolation interpolation, float time, float expected)
    {
        // The expected smooth values fit a cubic Hermite span with slope 0 at the first key and 5
        // at the middle one, the average over its neighbours (10 / 2). At 0.5 that gives 5 - 0.125
        // * 5 = 4.375, and at 0.1 it gives 0.28 - 0.045 = 0.235, which round to 4.4 and 0.2 at the
        // one decimal compared.
        var curve = new ClipCurve
        {
            Interpolation = interpolation,
            Keys = [new Keyframe(0, new Vector4(0)), new Keyframe(1, new Vector4(10)), new Keyframe(2, new Vector4(10))],
        };
        Assert.Equal(expected, curve.Evaluate(time).X, 1);
    }
}
