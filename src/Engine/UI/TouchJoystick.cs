using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// An on-screen stick: a finger (or the mouse on the desktop) pulls the knob inside the base, and the stick
/// writes its deflection into two named axes of the virtual input, so a character reads the same axes whether
/// keys, a gamepad or this stick drive it. Raises <see cref="OnMove"/> every frame the stick is held off centre.
/// </summary>
public sealed class TouchJoystick : Widget, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerFrame
{
    public string HorizontalAxis = "HorizontalMovement";
    public string VerticalAxis = "VerticalMovement";

    /// <summary>The stick's own speed setting, for the code that turns its deflection into walking.</summary>
    public float MovementSpeed = 1f;

    /// <summary>Deflection below this fraction reads as zero.</summary>
    public float DeadZone = 0.08f;

    /// <summary>The base moves to where the finger lands instead of staying put.</summary>
    public bool FollowTouch;

    /// <summary>Accepts input; an inactive stick reads zero but may still show.</summary>
    public bool Active = true;

    /// <summary>Draws; an invisible stick still works where it is.</summary>
    public bool Visible = true;

    public Texture? BaseSprite;
    public Texture? KnobSprite;
    public Color Color = new(1f, 1f, 1f, 0.75f);

    /// <summary>Knob diameter as a fraction of the base's.</summary>
    public float KnobScale = 0.45f;

    public event Action<Vector2>? OnMove;
    public event Action? OnTouchStart;
    public event Action? OnTouchEnd;

    int pointer = int.MinValue;
    Vector2 centre;
    Vector2 finger;
    Vector2 value;
    bool moved;

    /// <summary>The stick's deflection, x right and y up, length at most 1.</summary>
    public Vector2 Value => value;
    public bool IsHeld => pointer != int.MinValue;

    protected internal override bool TakesPointer => RaycastTarget && Active;
    protected internal override bool DragsAtOnce => true;

    protected internal override bool Contains(RectangleF rect, Vector2 point) =>
        FollowTouch ? rect.Contains(point) : Vector2.Distance(point, UILayout.Centre(rect)) <= Math.Min(rect.Width, rect.Height) * 0.5f;

    protected internal override void OnEnable()
    {
        BaseSprite ??= EngineHost.Current?.Resources.Load<Texture>("Sprites/JoystickBase");
        KnobSprite ??= EngineHost.Current?.Resources.Load<Texture>("Sprites/JoystickKnob");
        EventSystem.Register(this);
    }

    protected internal override void OnDisable()
    {
        Release();
        Host.FindSystem<UIEventSystem>()?.Unregister(this);
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!Active || IsHeld)
            return;
        pointer = data.PointerId;
        var rect = ScreenRect;
        centre = FollowTouch ? data.Position : UILayout.Centre(rect);
        finger = data.Position;
        Recompute(rect);
        OnTouchStart?.Invoke();
    }

    public void OnDrag(PointerEventData data)
    {
        if (data.PointerId != pointer)
            return;
        finger = data.Position;
        Recompute(ScreenRect);
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (data.PointerId == pointer)
            Release();
    }

    void Recompute(RectangleF rect)
    {
        float radius = Math.Max(1f, Math.Min(rect.Width, rect.Height) * 0.5f);
        var v = (finger - centre) / radius;
        v.Y = -v.Y; // window pixels grow downward; pushing up is positive
        float len = v.Length();
        if (len > 1f)
            v /= len;
        value = len < DeadZone ? Vector2.Zero : v;
        moved = true;
    }

    void Release()
    {
        bool was = IsHeld;
        pointer = int.MinValue;
        value = Vector2.Zero;
        moved = true;
        if (was)
            OnTouchEnd?.Invoke();
    }

    void IPointerFrame.BeginPointerFrame()
    {
        if (!Active && IsHeld)
            Release();
    }

    void IPointerFrame.EndPointerFrame()
    {
        if (moved)
        {
            var input = Host.GetSystem<VirtualInput>();
            input.SetVirtualAxis(HorizontalAxis, value.X);
            input.SetVirtualAxis(VerticalAxis, value.Y);
            moved = false;
        }
        if (IsHeld && value != Vector2.Zero)
            OnMove?.Invoke(value);
    }

    protected internal override void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale)
    {
        Prepare(painter, BaseSprite);
        Prepare(painter, KnobSprite);
    }

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (!Visible)
            return;
        var color = Fade(Color, alpha * (Active ? 1f : 0.4f));
        var c = IsHeld && FollowTouch ? centre : UILayout.Centre(rect);
        float size = Math.Min(rect.Width, rect.Height);
        var baseSize = new Vector2(size, size);
        if (BaseSprite != null)
            painter.DrawTexture(BaseSprite, RectangleF.Empty, c - baseSize * 0.5f, baseSize, color);
        else
            painter.FillCircle(c, size * 0.5f, color with { A = color.A * 0.3f });
        // without a finger on it the knob shows what the keys or pad are doing to the same axes
        var shown = value;
        if (!IsHeld)
        {
            var input = Host.GetSystem<VirtualInput>();
            shown = new Vector2(input.GetAxisRaw(HorizontalAxis), input.GetAxisRaw(VerticalAxis));
            if (shown.LengthSquared() > 1f)
                shown = Vector2.Normalize(shown);
        }
        var knobCentre = c + new Vector2(shown.X, -shown.Y) * size * 0.5f * (1f - KnobScale * 0.5f);
        var knobSize = baseSize * KnobScale;
        if (KnobSprite != null)
            painter.DrawTexture(KnobSprite, RectangleF.Empty, knobCentre - knobSize * 0.5f, knobSize, color);
        else
            painter.FillCircle(knobCentre, knobSize.X * 0.5f, color);
    }
}
