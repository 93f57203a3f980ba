using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle, in canvas units (the reference resolution) with
/// (0, 0) at the parent's top-left and +Y down. Anchors are fractions of the parent; the pivot is a fraction of
/// the widget itself and is the point <see cref="AnchoredPosition"/> places. An object without one fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>The size beyond what the anchors span (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Where the pivot sits relative to the anchors, +Y down.</summary>
    public Vector2 AnchoredPosition;

    AnchorPreset preset;

    /// <summary>Sets anchors and pivot together; stretched directions lose their size delta. Write it before size.</summary>
    public AnchorPreset Anchor
    {
        get => preset;
        set
        {
            preset = value;
            (Vector2 min, Vector2 max, Vector2 pivot) = value switch
            {
                AnchorPreset.TopLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
                AnchorPreset.Top => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
                AnchorPreset.TopRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
                AnchorPreset.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
                AnchorPreset.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
                AnchorPreset.BottomLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
                AnchorPreset.Bottom => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
                AnchorPreset.BottomRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
                AnchorPreset.Stretch => (new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f)),
                AnchorPreset.StretchTop => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
                AnchorPreset.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f)),
                AnchorPreset.StretchBottom => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
                AnchorPreset.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
                AnchorPreset.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f)),
                AnchorPreset.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
                _ => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            };
            if (value == AnchorPreset.Custom)
                return;
            AnchorMin = min;
            AnchorMax = max;
            Pivot = pivot;
            if (min.X != max.X)
                SizeDelta.X = 0;
            if (min.Y != max.Y)
                SizeDelta.Y = 0;
        }
    }

    /// <summary>Short names for content files.</summary>
    public Vector2 Size { get => SizeDelta; set => SizeDelta = value; }
    public Vector2 Position { get => AnchoredPosition; set => AnchoredPosition = value; }

    /// <summary>This rectangle inside <paramref name="parent"/>, both in the same units.</summary>
    public RectangleF Compute(RectangleF parent)
    {
        var origin = new Vector2(parent.X, parent.Y);
        var span = new Vector2(parent.Width, parent.Height);
        var min = origin + span * AnchorMin;
        var max = origin + span * AnchorMax;
        var size = max - min + SizeDelta;
        var pivotAt = min + (max - min) * Pivot + AnchoredPosition;
        var pos = pivotAt - size * Pivot;
        return new RectangleF(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units, from the canvas down (the layout of the last frame's window size).</summary>
    public RectangleF CanvasRect => UILayout.CanvasRect(Transform, out _);

    /// <summary>The rectangle in window pixels, +Y down.</summary>
    public RectangleF ScreenRect => UILayout.ScreenRect(Transform);
}
