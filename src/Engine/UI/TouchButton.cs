/*
 * Claims the first pointer that presses it and holds one virtual button down until that pointer
 * lifts or the widget is disabled. The event system calls OnPointerDown and OnPointerUp; both
 * releasing paths end in Lift, so the button goes up and OnUp fires once per press. The held
 * pointer's id is the only press state, and drawing reads it to pick the colour.
 */
using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// An on-screen button that holds a named button of the virtual input while a finger (or the mouse) is on it,
/// so "Jump" or "Crouch" read the same from a tap as from a key.
/// </summary>
public sealed class TouchButton : Widget, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName = "Jump";
    public bool Active = true;
    public bool Visible = true;
    public Texture? Sprite;
    public Texture? Icon;
    public Color Color = new(1f, 1f, 1f, 0.7f);
    public Color PressedColor = new(1f, 0.8f, 0.6f, 0.95f);

    public event Action? OnDown;
    public event Action? OnUp;

    /// <summary>
    /// int.MinValue means no pointer holds the button.
    /// </summary>
    int pointer = int.MinValue;

    public bool IsHeld => pointer != int.MinValue;

    protected internal override bool TakesPointer => RaycastTarget && Active;

    /// <summary>
    /// The hit area is a circle: a 200 by 100 rectangle gives a radius of 50 around its centre, so
    /// its ends do not respond.
    /// </summary>
    protected internal override bool Contains(RectangleF rect, Vector2 point) =>
        Vector2.Distance(point, UILayout.Centre(rect)) <= Math.Min(rect.Width, rect.Height) * 0.5f;

    protected internal override void OnEnable() => Sprite ??= EngineHost.Current?.Resources.Load<Texture>("Sprites/ButtonCircle");

    /// <summary>
    /// Without this, disabling the widget under a finger would leave the virtual button held down.
    /// </summary>
    protected internal override void OnDisable() => Lift();

    public void OnPointerDown(PointerEventData data)
    {
        // A second finger is ignored, so its lifting cannot release the first one's press.
        if (!Active || IsHeld)
            return;
        pointer = data.PointerId;
        Host.GetSystem<VirtualInput>().SetVirtualButton(ButtonName, true);
        OnDown?.Invoke();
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
        // Cleared before OnUp runs, so a listener that disables the widget does not release it
        // twice.
        pointer = int.MinValue;
        Host.GetSystem<VirtualInput>().SetVirtualButton(ButtonName, false);
        OnUp?.Invoke();
    }

    protected internal override void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale)
    {
        Prepare(painter, Sprite);
        Prepare(painter, Icon);
    }

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (!Visible)
            return;
        var color = Fade(IsHeld ? PressedColor : Color, alpha * (Active ? 1f : 0.4f));
        float size = Math.Min(rect.Width, rect.Height);
        var c = UILayout.Centre(rect);
        var s = new Vector2(size, size);
        if (Sprite != null)
            painter.DrawTexture(Sprite, RectangleF.Empty, c - s * 0.5f, s, color);
        else
            painter.FillCircle(c, size * 0.5f, color with { A = color.A * 0.4f });
        // With a size of 100 the icon is 60 wide and starts 30 before the centre, which keeps it
        // centred.
        if (Icon != null)
            painter.DrawTexture(Icon, RectangleF.Empty, c - s * 0.3f, s * 0.6f, color);
    }
}
