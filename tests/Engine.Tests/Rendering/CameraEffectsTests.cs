/*
 * Checks two effects that cover the view: ScreenFade, through the draw calls it leaves on a
 * recording painter, and CameraSprite, through the corner positions it computes. The fade is
 * reached through the host's DrawScreen and is not called directly. The sprite test asks the
 * component for its corners and needs neither a frame nor a painter.
 */
using System.Numerics;
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Rendering;

public class CameraEffectsTests
{
    /// <summary>
    /// Stores filled rectangles and textures as formatted strings, so one assertion compares order,
    /// place, size and colour. The other drawing methods record nothing.
    /// </summary>
    sealed class RecordingPainter : IPainter2D
    {
        public readonly List<string> Calls = new();
        public int Width => 800;
        public int Height => 600;
        public void FillRect(Vector2 position, Vector2 size, Color color) => Calls.Add($"rect {position} {size} {color}");
        public void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color) { }
        public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint) => Calls.Add($"texture {texture.AssetName} {position} {size} {tint}");
        public void DrawTextureRotated(Texture texture, Vector2 centre, Vector2 size, float degrees, Color tint) { }
        public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color) { }
        public void FillCircle(Vector2 centre, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawText(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public void PushClip(Vector2 position, Vector2 size) { }
        public void PopClip() { }
    }

    [Fact]
    public void Screen_fade_covers_the_screen_at_its_alpha_over_the_interface()
    {
        using var t = new TestHost();
        var fade = new SceneObject("Fade").AddComponent<ScreenFade>();
        var painter = new RecordingPainter();
        t.Frames(1);

        // Alpha has not been set yet, and a fade in that state must issue no rectangle or texture.
        t.Host.DrawScreen(painter);
        Assert.Empty(painter.Calls);

        fade.Alpha = 0.5f;
        t.Host.DrawScreen(painter);
        Assert.Equal([$"rect {Vector2.Zero} {new Vector2(800, 600)} {new Color(0, 0, 0, 0.5f)}"], painter.Calls);

        // Calls grows across draws, so the earlier rectangle must go before the next comparison.
        painter.Calls.Clear();
        fade.Texture = new Texture(4, 4) { AssetName = "Curtain" };
        fade.Color = Color.White;
        fade.Alpha = 1f;
        t.Host.DrawScreen(painter);
        Assert.Equal([$"texture Curtain {Vector2.Zero} {new Vector2(800, 600)} {Color.White}"], painter.Calls);
    }

    [Fact]
    public void Camera_sprite_with_no_size_fills_the_view_at_its_distance()
    {
        using var t = new TestHost();
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(1, 2, 3);
        var sprite = camera.AddComponent<CameraSprite>();
        sprite.Texture = new Texture(16, 9);
        sprite.Distance = 2f;
        Span<Vector3> corners = stackalloc Vector3[4];
        sprite.GetCorners(90f, 16f / 9f, corners);

        // at 90 degrees the view is as tall as twice the distance
        Assert.Equal(new Vector3(1 - 2 * 16f / 9f, 4, 5), corners[0]);
        // Half the height is tan(45°) × 2 = 2 and half the width 2 × 16/9, about 3.56. Corner 0 is
        // the top left and corner 2 the one diagonally opposite, both at z 3 + 2 = 5.
        Assert.Equal(new Vector3(1 + 2 * 16f / 9f, 0, 5), corners[2]);
    }
}
