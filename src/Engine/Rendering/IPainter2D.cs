using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// Immediate 2D drawing over the frame, in window pixels with +Y down: what the interface and the overlay hooks
/// draw with. The desktop backend implements it; a headless run uses <see cref="NullPainter"/>.
/// </summary>
public interface IPainter2D
{
    int Width { get; }
    int Height { get; }

    void FillRect(Vector2 position, Vector2 size, Color color);
    void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color);

    /// <summary>Draws <paramref name="source"/> (texture pixels; empty means all of it) into a screen rectangle.</summary>
    void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint);

    /// <summary>Draws the texture rotated by <paramref name="degrees"/> about the rectangle's centre.</summary>
    void DrawTextureRotated(Texture texture, Vector2 centre, Vector2 size, float degrees, Color tint);

    /// <summary>A filled circle sector from <paramref name="startDegrees"/> to <paramref name="endDegrees"/>, 0 at the top, clockwise.</summary>
    void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color);

    void FillCircle(Vector2 centre, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>One line of text with its top-left at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>The width and height one line of text takes.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>The same for part of a text (line breaking measures runs of a text without copying them).</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float size) => MeasureText(text.ToString(), size);

    /// <summary>Readies a texture for drawing (a window uploads it), so its first draw in play costs nothing.</summary>
    void Prepare(Texture texture)
    {
    }

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Vector2 position, Vector2 size);
    void PopClip();
}

/// <summary>A rectangle in pixels (or texture texels).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public static readonly RectangleF Empty = default;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}

/// <summary>Draws nothing; measures text as if every character were half as wide as the line is high.</summary>
public sealed class NullPainter : IPainter2D
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public void FillRect(Vector2 position, Vector2 size, Color color) { }
    public void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color) { }
    public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint) { }
    public void DrawTextureRotated(Texture texture, Vector2 centre, Vector2 size, float degrees, Color tint) { }
    public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color) { }
    public void FillCircle(Vector2 centre, float radius, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawText(string text, Vector2 position, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
    public void PushClip(Vector2 position, Vector2 size) { }
    public void PopClip() { }
}
