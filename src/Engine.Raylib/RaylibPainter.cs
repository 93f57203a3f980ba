/*
 * Carries out the interface's drawing calls at once through raylib, turning engine colours into
 * device colours and fetching textures and text from the shared cache and font library. Clipping
 * is the one part with state: raylib holds a single scissor rectangle, so a stack keeps the nested
 * ones, and each push or pop sets the scissor again from the top entry. DeviceScale is applied to
 * that scissor alone, not to the shapes drawn.
 */
using System.Numerics;
using Raylib_cs;

namespace DuskHouse.Engine.Raylib;

/// <summary>The interface's 2D drawing, onto the window's frame in pixels with +Y down.</summary>
sealed class RaylibPainter : IPainter2D
{
    readonly TextureCache textures;
    readonly FontLibrary fonts;
    /// <summary>
    /// In the caller's unscaled units, each entry already cut down to the one beneath it, so the
    /// top alone describes the visible area.
    /// </summary>
    readonly Stack<(float X, float Y, float W, float H)> clips = new(8);

    public RaylibPainter(TextureCache textures, FontLibrary fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Device pixels per window pixel on each axis: below 1 while drawing into the smaller 3D picture.</summary>
    public Vector2 DeviceScale { get; set; } = Vector2.One;

    /// <summary>
    /// The result is dropped: the call is made for the cache's sake, ahead of the first draw.
    /// </summary>
    public void Prepare(Texture texture) => textures.Get(texture);

    public void FillRect(Vector2 position, Vector2 size, Color color) =>
        Raylib_cs.Raylib.DrawRectangleV(position, size, SceneRenderer.ToDevice(color));

    public void DrawRectLines(Vector2 position, Vector2 size, float thickness, Color color) =>
        Raylib_cs.Raylib.DrawRectangleLinesEx(new Rectangle(position.X, position.Y, size.X, size.Y), thickness, SceneRenderer.ToDevice(color));

    public void DrawTexture(Texture texture, RectangleF source, Vector2 position, Vector2 size, Color tint)
    {
        var device = textures.Get(texture);
        // An empty source stands for the whole texture.
        var src = source.IsEmpty ? new Rectangle(0, 0, texture.Width, texture.Height) : new Rectangle(source.X, source.Y, source.Width, source.Height);
        Raylib_cs.Raylib.DrawTexturePro(device, src, new Rectangle(position.X, position.Y, size.X, size.Y), Vector2.Zero, 0f, SceneRenderer.ToDevice(tint));
    }

    public void DrawTextureRotated(Texture texture, Vector2 centre, Vector2 size, float degrees, Color tint)
    {
        var device = textures.Get(texture);
        // raylib places the origin point at the target's X and Y and turns around it, so half the
        // size makes that the middle: centre (100, 50) with size (40, 20) has its unrotated corner
        // at (80, 40).
        Raylib_cs.Raylib.DrawTexturePro(device, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(centre.X, centre.Y, size.X, size.Y), size * 0.5f, degrees, SceneRenderer.ToDevice(tint));
    }

    public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, Color color)
    {
        if (endDegrees <= startDegrees || radius <= 0f)
            return;
        // the device measures from +X; the interface from the top, both clockwise on screen
        int segments = Math.Max(4, (int)((endDegrees - startDegrees) / 6f));
        // One segment per 6 degrees, at least 4: a quarter gets 15, a 10 degree sliver 4. Taking
        // off 90 turns a sector from 0 to 90 into -90 to 0, from the top round to the right.
        Raylib_cs.Raylib.DrawCircleSector(centre, radius, startDegrees - 90f, endDegrees - 90f, segments, SceneRenderer.ToDevice(color));
    }

    public void FillCircle(Vector2 centre, float radius, Color color) =>
        Raylib_cs.Raylib.DrawCircleV(centre, radius, SceneRenderer.ToDevice(color));

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Raylib_cs.Raylib.DrawLineEx(from, to, thickness, SceneRenderer.ToDevice(color));

    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (!string.IsNullOrEmpty(text) && size > 0f)
            fonts.Draw(text, position, size, SceneRenderer.ToDevice(color));
    }

    /// <summary>
    /// Empty text has no width but keeps the line's height: size 14 gives (0, 14), and a negative
    /// size gives zero.
    /// </summary>
    public Vector2 MeasureText(string text, float size) =>
        string.IsNullOrEmpty(text) || size <= 0f ? new Vector2(0, Math.Max(0f, size)) : fonts.Measure(text, size);

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size) =>
        text.IsEmpty || size <= 0f ? new Vector2(0, Math.Max(0f, size)) : fonts.Measure(text, size);

    public void PushClip(Vector2 position, Vector2 size)
    {
        float x = position.X, y = position.Y, w = size.X, h = size.Y;
        if (clips.Count > 0)
        {
            // nested clips only ever narrow
            var top = clips.Peek();
            // The far edges are taken before x and y move, or they would shift too. Clip (50, 0,
            // 100, 40) inside (10, 10, 100, 50) gives far edges 110 and 40, hence (50, 10, 60,
            // 30).
            float x2 = MathF.Min(x + w, top.X + top.W), y2 = MathF.Min(y + h, top.Y + top.H);
            x = MathF.Max(x, top.X);
            y = MathF.Max(y, top.Y);
            // Clips that do not overlap become zero-sized rather than negative, and are still
            // pushed so that the matching PopClip stays in step.
            w = MathF.Max(0, x2 - x);
            h = MathF.Max(0, y2 - y);
        }
        clips.Push((x, y, w, h));
        Apply();
    }

    public void PopClip()
    {
        if (clips.Count == 0)
            return;
        clips.Pop();
        // Ending scissor mode lifts clipping altogether, so while an outer clip remains its
        // rectangle is set again instead.
        if (clips.Count == 0)
            Raylib_cs.Raylib.EndScissorMode();
        else
            Apply();
    }

    /// <summary>Drops clips a screen layer forgot to pop, so one frame's mistake does not blank the next.</summary>
    public void ResetClips()
    {
        if (clips.Count > 0)
            Raylib_cs.Raylib.EndScissorMode();
        clips.Clear();
    }

    /// <summary>
    /// Needs at least one clip on the stack, as Peek throws on an empty one.
    /// </summary>
    void Apply()
    {
        var c = clips.Peek();
        var k = DeviceScale;
        // The scissor takes whole pixels, so the corner rounds down and the size up: at scale 0.5,
        // x 5 and width 11 become 2 and 6.
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(c.X * k.X), (int)MathF.Floor(c.Y * k.Y), (int)MathF.Ceiling(c.W * k.X), (int)MathF.Ceiling(c.H * k.Y));
    }
}
