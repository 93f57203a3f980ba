/*
 * Loads scenes through LoadSceneAsync and counts the frames until they are active or have failed.
 * The scene files are written into the TestHost first, and the host is then stepped by hand, so a
 * slow read can be told apart from a late activation.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Core;

/// <summary>Background loads in a stepped host: the frames they take do not depend on how long reading takes.</summary>
public class SceneLoadTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_background_load_activates_in_the_same_frame_however_slow_the_read(int extraParses)
    {
        using var t = new TestHost();
        t.Host.Options.SceneFileReader = (file, display) =>
        {
            // The extra parses only burn time and their results are dropped. With 40 of them the
            // read is much slower, yet the frame count below must stay at 2.
            var text = File.ReadAllText(file);
            for (int i = 0; i < extraParses; i++)
                SceneBuilder.ReadText(text, display);
            return SceneBuilder.ReadText(text, display);
        };
        t.Write("Scenes/Next.yaml", "objects:\n  - name: New\n");
        t.Frames(1);
        var op = t.Host.Scenes.LoadSceneAsync("Next");
        Assert.Equal(0.45f, op.Progress);
        int frames = t.Until(() => op.IsDone, "the scene is active", maxFrames: 5);
        Assert.Equal(2, frames);
        Assert.NotNull(World.Find("New"));
    }

    [Fact]
    public void A_broken_file_loaded_in_the_background_reports_its_place_and_keeps_the_scene()
    {
        using var t = new TestHost();
        t.ExpectError("Scenes/Broken.yaml:3:1:");
        t.Write("Scenes/Broken.yaml", "objects:\n  - name: [Open\n");
        var keep = new SceneObject("Kept");
        var op = t.Host.Scenes.LoadSceneAsync("Broken");
        t.Frames(1);
        Assert.True(op.IsDone);
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.Contains("Broken.yaml", error.Message);
        Assert.False(keep.IsDestroyed);
    }
}
