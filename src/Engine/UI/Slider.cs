/*
 * Keeps a number within two bounds and lets pointer presses, drags and directional moves change
 * it. Pointer positions become a fraction of the rectangle, and moves become steps added to the
 * current value. Both end in Set, which clamps, ignores a value equal to the current one, stores,
 * repositions the child rectangles and then raises the event if asked. Enabling clamps the stored
 * field directly. Drawing paints a track, fill and handle only when no child rectangles are
 * assigned.
 */
using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by dragging along the slider, or in steps by the
/// gamepad and keys while focused (left and right for a horizontal slider; up and down move the focus on).
/// <see cref="OnValueChanged"/> fires whenever the value changes, also from code.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float Min;
    public float Max = 1f;
    [Serialized] float value;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>One key or gamepad step; 0 means a tenth of the range (or 1 for whole numbers).</summary>
    public float KeyStep;

    /// <summary>Child rectangles the slider stretches to the value; without them it draws its built-in look.</summary>
    public RectTransform? FillRect;
    public RectTransform? HandleRect;

    public UIEvent<float> OnValueChanged = new();

    public Color TrackColor = new(0.12f, 0.1f, 0.1f, 0.9f);
    public Color FillColor = new(0.62f, 0.18f, 0.14f);
    public Color HandleColor = new(0.95f, 0.9f, 0.82f);

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0. Bounds in descending order still
        // work: Min 10, Max 0 and a value of 8 give 0.2.
        get => Max == Min ? 0f : (value - Min) / (Max - Min);
        // Here "value" is the incoming fraction, not the field. With Min 2 and Max 10, 0.25 sets
        // 4, which still passes through rounding and notification.
        set => Value = MathUtil.LerpUnclamped(Min, Max, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override bool DragsAtOnce => true;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Writes the field directly, so no event fires; Set would also skip UpdateParts when the
        // value is already in range.
        value = Clamp(value);
        UpdateParts();
    }

    float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are sorted
        // first.
        float lo = Math.Min(Min, Max), hi = Math.Max(Min, Max);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Comparing after clamping and rounding keeps a drag beyond the end, or within one whole
        // number, from raising repeated events.
        if (v == value)
            return;
        value = v;
        // The field and the parts are updated before the event, so handlers already see the new
        // state.
        UpdateParts();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    void UpdateParts()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        // canvas +Y is down, so "bottom to top" grows from anchor 1 toward 0
        float a = Horizontal ? (Reversed ? 1f - n : n) : (Reversed ? n : 1f - n);
        // At a quarter of the range, the fill spans anchors 0 to 0.25 for LeftToRight and 0.75 to
        // 1 for RightToLeft.
        if (FillRect != null)
        {
            if (Horizontal)
            {
                FillRect.AnchorMin = new Vector2(Reversed ? a : 0f, 0f);
                FillRect.AnchorMax = new Vector2(Reversed ? 1f : a, 1f);
            }
            else
            {
                FillRect.AnchorMin = new Vector2(0f, Reversed ? 0f : a);
                FillRect.AnchorMax = new Vector2(1f, Reversed ? a : 1f);
            }
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = Horizontal ? new Vector2(a, 0f) : new Vector2(0f, a);
            HandleRect.AnchorMax = Horizontal ? new Vector2(a, 1f) : new Vector2(1f, a);
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        if (IsInteractable())
            SetFromPointer(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (IsInteractable())
            SetFromPointer(data.Position);
    }

    void SetFromPointer(Vector2 p)
    {
        var r = ScreenRect;
        // The floor of 1 avoids dividing by an empty rectangle. Y grows downward, so the vertical
        // fraction is flipped: a pointer 50 below the top of a 200-high slider gives 0.75.
        float t = Horizontal ? (p.X - r.X) / Math.Max(1f, r.Width) : 1f - (p.Y - r.Y) / Math.Max(1f, r.Height);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnMove(MoveDirection direction)
    {
        if (!IsInteractable())
        {
            base.OnMove(direction);
            return;
        }
        int sign = (Horizontal, direction) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1,
            _ => 0,
        };
        // Moves across the slider's axis go to the base class. Moves along it are kept even at the
        // end of the range, where clamping leaves the value unchanged.
        if (sign == 0)
        {
            base.OnMove(direction);
            return;
        }
        // Flipping the sign makes the handle travel the way that was pressed: on a RightToLeft
        // slider, Right lowers the value.
        if (Reversed)
            sign = -sign;
        float step = KeyStep > 0f ? KeyStep : WholeNumbers ? 1f : (Max - Min) * 0.1f;
        Value = value + sign * step;
    }

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (FillRect != null || HandleRect != null)
            return;
        // Min and Max can change without the value being clamped again, so the fraction is limited
        // before drawing.
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (Reversed)
            n = 1f - n;
        var tint = Tint;
        if (Horizontal)
        {
            float h = Math.Max(2f, rect.Height * 0.3f);
            float y = rect.Y + (rect.Height - h) * 0.5f;
            painter.FillRect(new Vector2(rect.X, y), new Vector2(rect.Width, h), Fade(TrackColor, alpha));
            float fillW = rect.Width * n;
            if (Reversed)
                painter.FillRect(new Vector2(rect.X + fillW, y), new Vector2(rect.Width - fillW, h), Fade(FillColor * tint, alpha));
            else
                painter.FillRect(new Vector2(rect.X, y), new Vector2(fillW, h), Fade(FillColor * tint, alpha));
            painter.FillCircle(new Vector2(rect.X + fillW, rect.Y + rect.Height * 0.5f), rect.Height * 0.45f, Fade(HandleColor * tint, alpha));
        }
        else
        {
            float w = Math.Max(2f, rect.Width * 0.3f);
            float x = rect.X + (rect.Width - w) * 0.5f;
            painter.FillRect(new Vector2(x, rect.Y), new Vector2(w, rect.Height), Fade(TrackColor, alpha));
            float y = rect.Y + rect.Height * (1f - n);
            if (Reversed)
                painter.FillRect(new Vector2(x, rect.Y), new Vector2(w, y - rect.Y), Fade(FillColor * tint, alpha));
            else
                painter.FillRect(new Vector2(x, y), new Vector2(w, rect.Y + rect.Height - y), Fade(FillColor * tint, alpha));
            painter.FillCircle(new Vector2(rect.X + rect.Width * 0.5f, y), rect.Width * 0.45f, Fade(HandleColor * tint, alpha));
        }
        if (IsSelected)
            painter.DrawRectLines(new Vector2(rect.X - 3f * scale, rect.Y - 3f * scale), new Vector2(rect.Width + 6f * scale, rect.Height + 6f * scale), Math.Max(1f, 2f * scale), Fade(FocusColor, alpha));
    }
}
