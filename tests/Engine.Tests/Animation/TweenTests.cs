/*
 * Checks the engine's tweens and tween sequences by starting them, stepping the fixture a counted
 * number of frames and comparing the values reached with straight-line arithmetic. A frame
 * advances 0.02 s, so 25 frames make half a second, and the expected numbers depend on that step.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

public class TweenTests
{
    [Fact]
    public void Fade_reaches_its_end_once_and_reports_completion()
    {
        using var f = new AnimationFixture();
        float alpha = -1;
        int done = 0;
        var fade = new Tween(0f, 1f, 0.5f) { OnValue = v => alpha = v, OnComplete = () => done++ };
        fade.Play();
        // Play reports the start value at once, before a frame has run; alpha began at -1, so a
        // missing call would show.
        Assert.Equal(0f, alpha);
        // Ten frames are 0.2 s of 0.5 s, hence 0.4; the next twenty run past the end.
        f.Frames(10);
        Assert.Equal(0.4f, alpha, 3);
        f.Frames(20);
        Assert.Equal(1f, alpha);
        Assert.Equal(1, done);
        Assert.False(fade.IsPlaying);
    }

    [Fact]
    public void Unscaled_tween_runs_while_the_game_is_paused()
    {
        using var f = new AnimationFixture();
        var scaled = new Tween(0f, 1f, 1f).Play();
        var unscaled = new Tween(0f, 1f, 1f) { UnscaledTime = true }.Play();
        f.Host.Time.TimeScale = 0f;
        f.Frames(25);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 3);
    }

    [Fact]
    public void Pulsing_hint_goes_back_and_forth_between_its_alphas()
    {
        using var f = new AnimationFixture();
        var pulse = new Tween(1f, 0.2f, 0.5f) { Loop = TweenLoop.PingPong }.Play();
        f.Frames(25);
        Assert.Equal(0.2f, pulse.Value, 3);
        f.Frames(25);
        Assert.Equal(1f, pulse.Value, 3);
        Assert.True(pulse.IsPlaying);
    }

    [Fact]
    public void Sequence_steps_through_its_colours_and_holds_between()
    {
        using var f = new AnimationFixture();
        var seq = new TweenSequence { Start = Color.Black.WithAlpha(0) }
            .To(Color.Black, 0.2f, Ease.Linear)     // fade in
            .To(Color.Black, 0.4f)                  // hold
            .Alpha(0f, 0.2f, Ease.Linear)           // fade out
            .Play();
        f.Frames(5);
        Assert.Equal(0.5f, seq.Value.A, 3);
        // This lands at 0.5 s, inside the hold from 0.2 to 0.6 s; ten more frames reach 0.7 s,
        // halfway through the fade out.
        f.Frames(20);
        Assert.Equal(1f, seq.Value.A, 3);
        f.Frames(10);
        Assert.Equal(0.5f, seq.Value.A, 3);
        f.Frames(10);
        Assert.Equal(0f, seq.Value.A);
        Assert.False(seq.IsPlaying);
    }
}
