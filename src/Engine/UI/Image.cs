/*
 * Draws a sprite or a flat rectangle, whole or in part. Draw settles the colour, the fitted
 * rectangle and the clamped fill, then picks a path by fill method. Linear fills crop the source
 * and the destination together. Radial fills draw a sector when there is no sprite; with one, they
 * draw a copy whose pixels outside the sweep are made transparent. That copy is kept between
 * frames and cut again only when the sprite, its version or the fill settings change.
 */
using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// A sprite (a texture, tinted by <see cref="Graphic.Color"/>) or a plain coloured rectangle, optionally filled
/// only in part: a health icon, a progress ring, a loading bar.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; without one the image is a rectangle of its colour.</summary>
    public Texture? Sprite;

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>0..1: how much of the image shows when a fill method is set.</summary>
    public float FillAmount = 1f;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/>.</summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect;

    /// <summary>
    /// The cut copy, followed by the inputs it was made from; DrawRadial compares them with the
    /// current ones to decide whether to cut again.
    /// </summary>
    Texture? radial;
    Texture? radialSource;
    int radialVersion = -1;
    float radialAmount = -1f;
    int radialOrigin = -1;
    bool radialClockwise;

    protected internal override void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale) => Prepare(painter, Sprite);

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        var color = ColorFor(alpha);
        if (color.A <= 0f || rect.IsEmpty)
            return;
        // Fitted before filling, so a fill is a share of the visible picture and not of the empty
        // margins. The size checks avoid dividing by zero.
        if (PreserveAspect && Sprite != null && Sprite.Width > 0 && Sprite.Height > 0)
            rect = FitAspect(rect, Sprite.Width / (float)Sprite.Height);
        float fill = Math.Clamp(FillAmount, 0f, 1f);
        if (FillMethod != FillMethod.None && fill <= 0f)
            return;

        switch (FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
                DrawLinear(painter, rect, fill, color);
                break;
            // A full radial fill falls through to the default case and is drawn whole, with no
            // copy cut.
            case FillMethod.Radial360 when fill < 1f:
                DrawRadial(painter, rect, fill, color);
                break;
            default:
                if (Sprite != null)
                    painter.DrawTexture(Sprite, RectangleF.Empty, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), color);
                else
                    painter.FillRect(new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), color);
                break;
        }
    }

    void DrawLinear(IPainter2D painter, RectangleF rect, float fill, Color color)
    {
        // Here "start" means the left or top edge, the one with the smaller coordinate. Vertical
        // origin 0 is the bottom, hence the opposite test.
        bool horizontal = FillMethod == FillMethod.Horizontal;
        // origin 0 is left or bottom; the kept part is measured from that edge
        bool fromStart = horizontal ? FillOrigin == 0 : FillOrigin == 1;
        RectangleF dest;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (horizontal)
        {
            float w = rect.Width * fill;
            dest = fromStart ? rect with { Width = w } : new RectangleF(rect.X + rect.Width - w, rect.Y, w, rect.Height);
            if (fromStart) u1 = fill; else u0 = 1f - fill;
        }
        else
        {
            float h = rect.Height * fill;
            // For a fill of 0.25 from the bottom of a rectangle at Y 100, 200 high: h is 50, the
            // strip starts at 250 and v0 is 0.75.
            dest = fromStart ? rect with { Height = h } : new RectangleF(rect.X, rect.Y + rect.Height - h, rect.Width, h);
            if (fromStart) v1 = fill; else v0 = 1f - fill;
        }
        if (Sprite == null)
        {
            painter.FillRect(new Vector2(dest.X, dest.Y), new Vector2(dest.Width, dest.Height), color);
            return;
        }
        // The same fraction is taken from the sprite, in its pixels, so the picture is uncovered
        // rather than squeezed.
        var source = new RectangleF(u0 * Sprite.Width, v0 * Sprite.Height, (u1 - u0) * Sprite.Width, (v1 - v0) * Sprite.Height);
        painter.DrawTexture(Sprite, source, new Vector2(dest.X, dest.Y), new Vector2(dest.Width, dest.Height), color);
    }

    void DrawRadial(IPainter2D painter, RectangleF rect, float fill, Color color)
    {
        float start = StartDegrees(FillOrigin);
        if (Sprite == null)
        {
            float sweep = 360f * fill;
            // The sector is passed from its lower angle to its higher one in both directions: a
            // quarter from 180 runs 180 to 270 clockwise, or 90 to 180 counter-clockwise.
            float a = FillClockwise ? start : start - sweep;
            painter.FillSector(UILayout.Centre(rect), Math.Min(rect.Width, rect.Height) * 0.5f, a, a + sweep, color);
            return;
        }
        // the painter cannot clip a texture to a sector, so the sweep is cut into a copy of the sprite
        if (!ReferenceEquals(radialSource, Sprite) || radialVersion != Sprite.Version || radialOrigin != FillOrigin
            || radialClockwise != FillClockwise || MathF.Abs(radialAmount - fill) > 0.001f)
            CutRadial(Sprite, fill, start);
        painter.DrawTexture(radial!, RectangleF.Empty, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), color);
    }

    /// <summary>
    /// Visits every pixel of the sprite, so a fill that changes each frame costs a full pass each
    /// time. DrawRadial lets differences of up to 0.001 go, measured from the last cut, so slow
    /// changes still add up to a new one.
    /// </summary>
    void CutRadial(Texture source, float fill, float startDegrees)
    {
        if (radial == null || radial.Width != source.Width || radial.Height != source.Height)
            radial = new Texture(source.Width, source.Height) { Repeat = false, AssetName = source.AssetName + "#radial" };
        float limit = 360f * fill;
        float cx = source.Width * 0.5f, cy = source.Height * 0.5f;
        var src = source.Pixels;
        var dst = radial.Pixels;
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                // Measured from the pixel's centre, hence the half.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // 0 at the top, growing clockwise on screen (+Y down)
                float angle = MathF.Atan2(dx, -dy) * (180f / MathF.PI);
                float from = FillClockwise ? angle - startDegrees : startDegrees - angle;
                // Brings the angle into 0 to 360, as C#'s % keeps the sign. Starting at 180, a
                // pixel on the left has angle -90, so from goes from -270 to 90 and is kept by a
                // half fill, whose limit is 180.
                from = ((from % 360f) + 360f) % 360f;
                int i = (y * source.Width + x) * 4;
                dst[i] = src[i];
                dst[i + 1] = src[i + 1];
                dst[i + 2] = src[i + 2];
                dst[i + 3] = from < limit ? src[i + 3] : (byte)0;
            }
        }
        radial.Touch();
        // Records what this cut was made from; an input that affects the cut must be stored here
        // and compared in DrawRadial, or a stale copy is drawn.
        radialSource = source;
        radialVersion = source.Version;
        radialAmount = fill;
        radialOrigin = FillOrigin;
        radialClockwise = FillClockwise;
    }

    /// <summary>
    /// Degrees clockwise from the top, matching the angles in CutRadial; origin 0 and unlisted
    /// values mean the bottom.
    /// </summary>
    static float StartDegrees(int origin) => origin switch
    {
        1 => 90f,
        2 => 0f,
        3 => 270f,
        _ => 180f,
    };

    static RectangleF FitAspect(RectangleF rect, float aspect)
    {
        // A rectangle wider than the sprite keeps its height: 200 by 100 with aspect 1 becomes 100
        // by 100, moved 50 right. Otherwise the width is kept and the height shrinks.
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new RectangleF(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new RectangleF(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}
