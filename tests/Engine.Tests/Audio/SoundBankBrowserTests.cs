/*
 * Drives the sound bank browser as a user would, by key presses and by drawing its overlay, and
 * checks the selection, the preview and the text drawn. The first two tests add the browser to a
 * test host, and the last loads the SoundBank scene from the real content folder.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Audio;

public class SoundBankBrowserTests
{
    /// <summary>
    /// Keeps the drawn strings so that a test can look for clip names. The other draw calls do
    /// nothing, and MeasureText counts half the text size per character, so layout gets usable
    /// widths.
    /// </summary>
    sealed class TextPainter : IPainter2D
    {
        public readonly List<string> Lines = new();
        public int Width => 1280;
        public int Height => 720;
        public void DrawText(string text, Vector2 position, float size, Color color) => Lines.Add(text);
        public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
        public void FillRect(Vector2 position, Vector2 size, Color color) { }
        public void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color) { }
        public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint) { }
        public void DrawTextureRotated(Texture texture, Vector2 centre, Vector2 size, float degrees, Color tint) { }
        public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color) { }
        public void FillCircle(Vector2 centre, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void PushClip(Vector2 position, Vector2 size) { }
        public void PopClip() { }
    }

    /// <summary>
    /// One step with the key down and one with it up: without the release, a second Down in a row
    /// would be a held key and not a new press.
    /// </summary>
    static void Press(EngineHost host, Key key)
    {
        host.Input.SetKey(key, true);
        host.Step(0.02f);
        host.Input.SetKey(key, false);
        host.Step(0.02f);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_with_wrap_and_enter_plays_it()
    {
        using var t = new TestHost();
        var browser = new SceneObject("Bank").AddComponent<SoundBankBrowser>();
        t.Frames(1);

        // From 0, Up wraps to the last name; the first Down wraps back to 0 and the second reaches
        // 1.
        Press(t.Host, Key.Up);
        Assert.Equal(SoundBank.Names.Count - 1, browser.Selected);
        Press(t.Host, Key.Down);
        Press(t.Host, Key.Down);
        Assert.Equal(1, browser.Selected);

        Press(t.Host, Key.Enter);
        Assert.True(browser.Preview.IsPlaying);
        Assert.Equal(SoundBank.Names[1], browser.Preview.Clip!.Name);
    }

    [Fact]
    public void The_overlay_lists_clip_names_around_the_selection()
    {
        using var t = new TestHost();
        var browser = new SceneObject("Bank").AddComponent<SoundBankBrowser>();
        browser.VisibleRows = 10;
        browser.Select(30);
        var painter = new TextPainter();
        t.Frames(1);
        t.Host.DrawScreen(painter);

        Assert.Contains(SoundBank.Names[30], painter.Lines);
        // With ten rows around entry 30, entry 26 is within reach and entry 0 is not.
        Assert.Contains(SoundBank.Names[26], painter.Lines);
        Assert.DoesNotContain(SoundBank.Names[0], painter.Lines);
    }

    [Fact]
    public void The_listening_scene_loads_with_its_browser()
    {
        // the real content folder, read only (a test host would delete its folder afterwards)
        using var host = new EngineHost(new EngineOptions { ContentDirectory = ContentRoot.FindDefault() });
        SoundBank.Register(host);
        host.Scenes.LoadSceneNow("SoundBank");
        host.StepFrames(2);
        Assert.NotNull(World.FindObjectOfType<SoundBankBrowser>());
        Assert.NotNull(World.FindObjectOfType<AudioListener>());
    }
}
