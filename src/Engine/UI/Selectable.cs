using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// A control the player can point at, press and focus with a gamepad or keys: the base of buttons, toggles,
/// sliders and drop-downs. It tints its target graphic by state (normal, highlighted, pressed, selected, disabled)
/// with a short cross-fade; without a target graphic it draws a plain panel in that tint.
/// </summary>
public abstract class Selectable : Widget, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IMoveHandler
{
    public bool Interactable = true;

    /// <summary>The graphic tinted by state; a graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = new(0.82f, 0.82f, 0.82f);
    public Color HighlightedColor = Color.White;
    public Color PressedColor = new(0.62f, 0.62f, 0.62f);
    public Color SelectedColor = Color.White;
    public Color DisabledColor = new(0.55f, 0.55f, 0.55f, 0.5f);
    public float FadeDuration = 0.1f;

    /// <summary>Panel colour of the built-in look, used when there is no target graphic.</summary>
    public Color Background = new(0.22f, 0.19f, 0.18f, 0.94f);

    /// <summary>Frame drawn round the built-in look while focused.</summary>
    public Color FocusColor = new(0.95f, 0.78f, 0.45f);

    public NavigationMode Navigation = NavigationMode.Automatic;
    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    bool hovered;
    bool pressed;
    bool stateKnown;
    SelectionState shownState;
    ColorFade tint = ColorFade.Start(Color.White);

    public bool IsHovered => hovered;
    public bool IsPressed => pressed;
    public bool IsSelected => Host.FindSystem<UIEventSystem>()?.CurrentSelected == SceneObject;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (pressed)
                return SelectionState.Pressed;
            if (IsSelected)
                return SelectionState.Selected;
            return hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The tint of the built-in look as it stands now.</summary>
    protected Color Tint => tint.Current;

    protected internal override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        stateKnown = false;
        EventSystem.Register(this);
    }

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        var system = Host.FindSystem<UIEventSystem>();
        if (system == null)
            return;
        if (system.CurrentSelected == SceneObject)
            system.SetSelectedObject(null);
        system.Unregister(this);
    }

    /// <summary>Takes input: its own flag and every canvas group above it allow it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable)
            return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled)
                {
                    if (!g.Interactable)
                        return false;
                    stop |= g.IgnoreParentGroups;
                }
            }
            if (stop)
                break;
        }
        return true;
    }

    /// <summary>Gives this control the focus.</summary>
    public void Select() => EventSystem.SetSelectedObject(SceneObject);

    public virtual void OnPointerEnter(PointerEventData data) => hovered = true;
    public virtual void OnPointerExit(PointerEventData data) => hovered = false;

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (IsInteractable())
            pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData data) => pressed = false;

    /// <summary>Moves the focus to the neighbour in that direction.</summary>
    public virtual void OnMove(MoveDirection direction)
    {
        var next = FindSelectable(direction);
        if (next != null)
            next.Select();
    }

    /// <summary>The explicit neighbour, else the nearest interactable control in that direction on screen.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        if (Navigation == NavigationMode.None)
            return null;
        var explicitNext = direction switch
        {
            MoveDirection.Up => SelectOnUp,
            MoveDirection.Down => SelectOnDown,
            MoveDirection.Left => SelectOnLeft,
            MoveDirection.Right => SelectOnRight,
            _ => null,
        };
        if (explicitNext != null && explicitNext.IsActiveAndEnabled && explicitNext.IsInteractable())
            return explicitNext;

        var dir = direction switch
        {
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero)
            return null;
        var from = EdgePoint(ScreenRect, dir);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        var all = EventSystem.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var other = all[i];
            if (other == this || other.Navigation == NavigationMode.None || !other.IsActiveAndEnabled || !other.IsInteractable())
                continue;
            var to = UILayout.Centre(other.ScreenRect) - from;
            float along = Vector2.Dot(dir, to);
            if (along <= 0f)
                continue;
            // favour what lies straight ahead and near: along / distance squared
            float score = along / Math.Max(1e-3f, to.LengthSquared());
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    static Vector2 EdgePoint(RectangleF r, Vector2 dir) =>
        UILayout.Centre(r) + new Vector2(dir.X * r.Width * 0.5f, dir.Y * r.Height * 0.5f);

    internal void TickState(float scaledDelta, float unscaledDelta)
    {
        var state = State;
        if (!stateKnown || state != shownState)
        {
            var color = state switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Selected => SelectedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
            float duration = stateKnown ? FadeDuration : 0f;
            tint.To(color, duration, ignoreTimeScale: true);
            TargetGraphic?.CrossFadeColor(color, duration, ignoreTimeScale: true);
            shownState = state;
            stateKnown = true;
        }
        tint.Tick(scaledDelta, unscaledDelta);
    }

    /// <summary>The panel and focus frame of the built-in look.</summary>
    protected void DrawPanel(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        var pos = new Vector2(rect.X, rect.Y);
        var size = new Vector2(rect.Width, rect.Height);
        painter.FillRect(pos, size, Fade(Background * Tint, alpha));
        if (IsSelected)
            painter.DrawRectLines(pos, size, Math.Max(1f, 2f * scale), Fade(FocusColor, alpha));
    }

    /// <summary>One line of text centred vertically at <paramref name="x"/>, or centred in the rectangle when x is NaN.</summary>
    protected static void DrawCaption(IPainter2D painter, string text, RectangleF rect, float x, float pixelSize, Color color)
    {
        if (text.Length == 0 || color.A <= 0f)
            return;
        var measured = painter.MeasureText(text, pixelSize);
        float left = float.IsNaN(x) ? rect.X + (rect.Width - measured.X) * 0.5f : x;
        painter.DrawText(text, new Vector2(left, rect.Y + (rect.Height - measured.Y) * 0.5f), pixelSize, color);
    }
}
