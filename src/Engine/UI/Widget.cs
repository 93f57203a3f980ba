using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// Anything on a canvas that draws or takes the pointer. Widgets draw in hierarchy order (a parent before its
/// children, siblings and components in order); the last one drawn under the pointer takes it. Widgets on
/// inactive objects or under a disabled canvas neither draw nor take input.
/// </summary>
public abstract class Widget : Behaviour
{
    /// <summary>Takes the pointer; off for decorations that clicks should pass through.</summary>
    public bool RaycastTarget = true;

    /// <summary>The rectangle in window pixels, from the last layout.</summary>
    public RectangleF ScreenRect => UILayout.ScreenRect(Transform);

    /// <summary>The root canvas this widget lies on.</summary>
    public Canvas? Canvas
    {
        get
        {
            UILayout.CanvasRect(Transform, out var canvas);
            return canvas;
        }
    }

    protected internal virtual bool TakesPointer => RaycastTarget;

    /// <summary>Drags begin at the press, without the event system's movement threshold (sticks, sliders).</summary>
    protected internal virtual bool DragsAtOnce => false;

    protected internal virtual bool Contains(RectangleF rect, Vector2 point) => rect.Contains(point);

    /// <summary>Draws the widget into <paramref name="rect"/> (window pixels); <paramref name="alpha"/> is the canvas groups' opacity.</summary>
    protected internal virtual void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale) { }

    /// <summary>
    /// Readies what the widget draws (its pictures, its captions' font size, its text laid out for
    /// <paramref name="rect"/>, in window pixels) with the scene, hidden or not.
    /// </summary>
    protected internal virtual void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale) { }

    /// <summary>Readies one texture when there is one.</summary>
    protected static void Prepare(IPainter2D painter, Texture? texture)
    {
        if (texture != null)
            painter.Prepare(texture);
    }

    protected UIEventSystem EventSystem => Host.GetSystem<UIEventSystem>();

    internal static Color Fade(Color c, float alpha) => c with { A = c.A * alpha };
}
