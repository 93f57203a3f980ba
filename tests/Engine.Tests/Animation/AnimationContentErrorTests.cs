/*
 * Checks that faulty animation files fail to load with a ContentException that names the file, the
 * line and the problem. Each test writes YAML into the fixture's content and loads it through the
 * host's resources, as a controller asset.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Animation;

public class AnimationContentErrorTests
{
    [Theory]
    [InlineData("parameters: { Speed: Float }\nlayers:\n  - states: { Idle: Idle }\n    transitions: [ { from: Idle, to: Run, when: Speed > 1 } ]", 4, "no state 'Run'")]
    [InlineData("layers:\n  - states: { Idle: Idle, Walk: Walk }\n    transitions: [ { from: Idle, to: Walk, when: Speed > 1 } ]", 3, "no declared parameter 'Speed'")]
    [InlineData("parameters: { Dead: Bool }\nlayers:\n  - states: { Idle: Idle, Walk: Walk }\n    transitions: [ { from: Idle, to: Walk, when: Dead > 1 } ]", 4, "does not fit the Bool parameter")]
    [InlineData("layers:\n  - states:\n      Idle: Shamble", 3, "no motion named 'Shamble'")]
    [InlineData("layers:\n  - states:\n      Idle: { motion: Idle, behaviours: [NoSuchCallback] }", 3, "no state behaviour class 'NoSuchCallback'")]
    [InlineData("parameters: { Hit: Trigger }\nlayers:\n  - states: { Idle: Idle }\n    transitions: [ { from: Any, to: Idle } ]", 4, "needs a condition")]
    [InlineData("parameters: { Speed: Number }\nlayers: [ { states: { Idle: Idle } } ]", 1, "not Float, Int, Bool or Trigger")]
    public void Broken_controller_files_name_the_file_line_and_fault(string yaml, int line, string problem)
    {
        using var f = new AnimationFixture();
        f.Test.Write("Resources/Animation/Broken.yaml", yaml);
        var e = Assert.Throws<ContentException>(() => f.Host.Resources.Load<AnimationControllerAsset>("Animation/Broken"));
        // Only the end of the path is compared, because the folder in front of it belongs to the
        // fixture.
        Assert.EndsWith("Animation/Broken.yaml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_broken_clip_is_reported_at_its_own_line_through_the_controller_that_uses_it()
    {
        using var f = new AnimationFixture();
        f.Clip("Bad", "curves:\n  - { path: Lid, property: rotation, keys: { 0: [0, 0] } }");
        f.Test.Write("Resources/Animation/UsesBad.yaml", "layers:\n  - states:\n      Open: Animation/Clips/Bad");
        var e = Assert.Throws<ContentException>(() => f.Host.Resources.Load<AnimationControllerAsset>("Animation/UsesBad"));
        Assert.Equal(3, e.Line);
        Assert.Contains("Clips/Bad.yaml:2", e.Message);
        Assert.Contains("expected 3 numbers", e.Message);
    }
}
