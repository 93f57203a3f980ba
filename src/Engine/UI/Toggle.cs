using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// An on/off control. <see cref="OnValueChanged"/> fires whenever the value changes, from a click or from code;
/// <see cref="SetIsOnWithoutNotify"/> changes it quietly. In a <see cref="ToggleGroup"/> one toggle at most is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized] bool isOn;

    public ToggleGroup? Group;

    /// <summary>Shown while on; the built-in tick when not set.</summary>
    public Graphic? Checkmark;
    public UIEvent<bool> OnValueChanged = new();

    public string Text = "";
    public float FontSize = 24f;
    public Color TextColor = new(0.96f, 0.93f, 0.86f);
    public Color CheckColor = new(0.95f, 0.78f, 0.45f);
    public Texture? CheckSprite;

    ToggleGroup? joined;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Join(Group);
        Checkmark?.CrossFadeAlpha(isOn ? 1f : 0f, 0f, true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Join(null);
    }

    /// <summary>Moves the toggle into another group (or none).</summary>
    public void SetGroup(ToggleGroup? group)
    {
        Group = group;
        if (IsActiveAndEnabled)
            Join(group);
    }

    void Join(ToggleGroup? group)
    {
        if (joined == group)
            return;
        joined?.Remove(this);
        joined = group;
        group?.Add(this);
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        isOn = value;
        if (value && IsActiveAndEnabled)
            joined?.SwitchedOn(this, notify);
        Checkmark?.CrossFadeAlpha(value ? 1f : 0f, notify ? 0.1f : 0f, true);
        if (notify)
            OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData data) => Flip();

    public void OnSubmit() => Flip();

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        // the group's last toggle stays on unless the group lets it go
        if (isOn && joined != null && !joined.AllowSwitchOff)
            return;
        IsOn = !isOn;
    }

    protected internal override void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale) => Prepare(painter, CheckSprite);

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (TargetGraphic != null && Checkmark != null)
        {
            DrawCaption(painter, Text, rect, rect.X + rect.Height * 1.2f, FontSize * scale, Fade(TextColor, alpha));
            return;
        }
        // built-in look: a box the height of the rectangle, the tick in it, the text beside it
        float box = Math.Min(rect.Height, rect.Width);
        var boxRect = new RectangleF(rect.X, rect.Y, box, box);
        if (TargetGraphic == null)
            DrawPanel(painter, boxRect, alpha, scale);
        if (isOn && Checkmark == null)
        {
            float inset = box * 0.18f;
            var pos = new Vector2(boxRect.X + inset, boxRect.Y + inset);
            var size = new Vector2(box - inset * 2f, box - inset * 2f);
            if (CheckSprite != null)
                painter.DrawTexture(CheckSprite, RectangleF.Empty, pos, size, Fade(CheckColor, alpha));
            else
                painter.FillRect(pos, size, Fade(CheckColor, alpha));
        }
        DrawCaption(painter, Text, rect, rect.X + box * 1.3f, FontSize * scale, Fade(TextColor, alpha * (IsInteractable() ? 1f : 0.5f)));
    }
}
