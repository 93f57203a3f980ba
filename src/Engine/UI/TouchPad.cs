/*
 * Gathers one pointer's drag movement over a frame and publishes the sum as two virtual axes. The
 * event system calls BeginPointerFrame to clear the sum, then delivers presses, drags and lifts,
 * then calls EndPointerFrame to write the result. Only the pointer that pressed first counts until
 * it lifts. OnEnable must register the pad, or neither frame call arrives and the axes are not
 * written.
 */
using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// An area a finger swipes to look around: each frame it writes the finger's movement (canvas units times
/// <see cref="Sensitivity"/>, right and up positive) into two named axes, which fall back to zero when the finger
/// rests or lifts.
/// </summary>
public sealed class TouchPad : Widget, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerFrame
{
    public string HorizontalAxis = "HorizontalLook";
    public string VerticalAxis = "VerticalLook";
    public float Sensitivity = 0.1f;
    public bool Active = true;
    public bool Visible = true;

    /// <summary>Shown under the pad while visible; fully clear by default.</summary>
    public Color Color = Color.Clear;

    public event Action<Vector2>? OnMove;
    public event Action? OnTouchStart;
    public event Action? OnTouchEnd;

    int pointer = int.MinValue;
    Vector2 frameDelta;
    /// <summary>
    /// True while the axes still hold a nonzero value from this pad, so one more write must zero
    /// them.
    /// </summary>
    bool wrote;

    public Vector2 Value { get; private set; }
    public bool IsHeld => pointer != int.MinValue;

    protected internal override bool TakesPointer => RaycastTarget && Active;
    /// <summary>
    /// Starts the drag on the press itself, so small swipes count without first crossing the drag
    /// threshold.
    /// </summary>
    protected internal override bool DragsAtOnce => true;

    protected internal override void OnEnable() => EventSystem.Register(this);

    protected internal override void OnDisable()
    {
        Lift();
        Value = Vector2.Zero;
        var system = Host.FindSystem<UIEventSystem>();
        if (system == null)
            return;
        // Once unregistered the pad gets no EndPointerFrame, so the last movement has to be zeroed
        // here.
        Host.GetSystem<VirtualInput>().SetVirtualAxis(HorizontalAxis, 0f);
        Host.GetSystem<VirtualInput>().SetVirtualAxis(VerticalAxis, 0f);
        system.Unregister(this);
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (!Active || IsHeld)
            return;
        pointer = data.PointerId;
        OnTouchStart?.Invoke();
    }

    public void OnDrag(PointerEventData data)
    {
        // Adds up, since one frame can bring several moves.
        if (data.PointerId == pointer)
            frameDelta += data.Delta;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (data.PointerId == pointer)
            Lift();
    }

    void Lift()
    {
        if (!IsHeld)
            return;
        // The gathered movement is kept, so a swipe's last step still reaches the axes in the
        // frame the finger lifts.
        pointer = int.MinValue;
        OnTouchEnd?.Invoke();
    }

    void IPointerFrame.BeginPointerFrame()
    {
        frameDelta = Vector2.Zero;
        if (!Active)
            Lift();
    }

    void IPointerFrame.EndPointerFrame()
    {
        float scale = Canvas?.Scale ?? 1f;
        // Window pixels grow downward, hence the flipped Y. At scale 2 and sensitivity 0.1, a move
        // of (20, -10) pixels gives (1, 0.5).
        var v = new Vector2(frameDelta.X, -frameDelta.Y) / scale * Sensitivity;
        Value = v;
        // After the single zero write a resting pad leaves the axes alone.
        if (v != Vector2.Zero || wrote)
        {
            var input = Host.GetSystem<VirtualInput>();
            input.SetVirtualAxis(HorizontalAxis, v.X);
            input.SetVirtualAxis(VerticalAxis, v.Y);
            wrote = v != Vector2.Zero;
        }
        if (v != Vector2.Zero)
            OnMove?.Invoke(v);
    }

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (Visible && Color.A > 0f)
            painter.FillRect(new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), Fade(Color, alpha));
    }
}
