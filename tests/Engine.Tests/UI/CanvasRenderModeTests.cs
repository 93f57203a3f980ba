using System.Numerics;
using DuskHouse.Engine.UI;

namespace DuskHouse.Engine.Tests.UI;

public class CanvasRenderModeTests
{
    sealed class RectPainter : IPainter2D
    {
        public readonly List<Vector2> Rects = new();
        public int Width => 1280;
        public int Height => 720;
        public void FillRect(Vector2 position, Vector2 size, Color color) => Rects.Add(size);
        public void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color) { }
        public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint) => Rects.Add(size);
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
    public void A_canvas_drawn_with_the_camera_draws_in_the_picture_pass_and_never_over_it()
    {
        using var ui = new UIFixture();
        var overlay = ui.Canvas("Overlay");
        UIFixture.Widget<Image>(overlay, "Panel", 0, 0, 300, 100).Color = Color.White;
        var backdrop = ui.Canvas("Backdrop", sortOrder: 5);
        backdrop.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        UIFixture.Widget<Image>(backdrop, "Veil", 0, 0, 500, 720).Color = new Color(0, 0, 0, 0.6f);
        ui.Frames(1);

        var picture = new RectPainter();
        ui.Host.DrawInPicture(picture);
        Assert.Equal([new Vector2(500, 720)], picture.Rects);

        var screen = new RectPainter();
        ui.Host.DrawScreen(screen);
        Assert.Equal([new Vector2(300, 100)], screen.Rects);

        // with no such canvas shown the picture pass draws nothing
        backdrop.SetActive(false);
        picture.Rects.Clear();
        ui.Host.DrawInPicture(picture);
        Assert.Empty(picture.Rects);
    }
}
