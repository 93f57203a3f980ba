using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>Rectangles of widgets worked out on demand, walking up to their canvas.</summary>
public static class UILayout
{
    /// <summary>The rectangle of <paramref name="t"/> in canvas units and the root canvas it lies on (null when none).</summary>
    public static RectangleF CanvasRect(Transform t, out Canvas? canvas)
    {
        var own = t.SceneObject.GetComponent<Canvas>();
        if (own != null && own.IsRoot)
        {
            canvas = own;
            return new RectangleF(0, 0, own.Size.X, own.Size.Y);
        }
        RectangleF parentRect;
        if (t.Parent != null)
        {
            parentRect = CanvasRect(t.Parent, out canvas);
        }
        else
        {
            canvas = null;
            parentRect = new RectangleF(0, 0, Application.ScreenWidth, Application.ScreenHeight);
        }
        var rt = t.SceneObject.GetComponent<RectTransform>();
        return rt != null ? rt.Compute(parentRect) : parentRect;
    }

    public static RectangleF ScreenRect(Transform t)
    {
        var r = CanvasRect(t, out var canvas);
        return canvas == null ? r : ToScreen(r, canvas.Scale);
    }

    public static RectangleF ToScreen(RectangleF canvasRect, float scale) =>
        new(canvasRect.X * scale, canvasRect.Y * scale, canvasRect.Width * scale, canvasRect.Height * scale);

    public static Vector2 Centre(RectangleF r) => new(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
}
