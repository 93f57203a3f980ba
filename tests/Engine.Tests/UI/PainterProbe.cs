/*
 * Lets UI tests see what a draw pass asked of its painter without a window. The notes only grow,
 * so a test that draws twice clears them or takes a new probe.
 */
using System.Numerics;

namespace DuskHouse.Engine.Tests.UI;

/// <summary>A painter that draws nothing and notes what it was asked: the sizes filled, the font sizes measured, the textures readied.</summary>
sealed class PainterProbe : IPainter2D
{
    /// <summary>
    /// Plain rectangles and textures both land here in draw order, so tests tell widgets apart by
    /// size.
    /// </summary>
    public readonly List<Vector2> Filled = new();
    /// <summary>
    /// A set, since many labels can share one font size.
    /// </summary>
    public readonly HashSet<float> Measured = new();
    public readonly List<Texture> Prepared = new();
    public int Width => 1280;
    public int Height => 720;
    public void FillRect(Vector2 position, Vector2 size, Color color) => Filled.Add(size);
    public void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color) { }
    public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint) => Filled.Add(size);
    public void DrawTextureRotated(Texture texture, Vector2 centre, Vector2 size, float degrees, Color tint) { }
    public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color) { }
    public void FillCircle(Vector2 centre, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }

    public Vector2 MeasureText(string text, float size)
    {
        Measured.Add(size);
        // Each character counts as half the font size wide, whatever it is: 10 characters at size
        // 20 measure 100 by 20, with no font needed.
        return new Vector2(text.Length * size * 0.5f, size);
    }

    public void Prepare(Texture texture) => Prepared.Add(texture);
    public void PushClip(Vector2 position, Vector2 size) { }
    public void PopClip() { }
}
