namespace DuskHouse.Engine.UI;

/// <summary>
/// A control that calls <see cref="OnClick"/> when clicked, tapped or submitted while focused. Its
/// <see cref="Text"/> is drawn centred over its look (list an image before the button to draw under it).
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick = new();

    public string Text = "";
    public float FontSize = 26f;
    public Color TextColor = new(0.96f, 0.93f, 0.86f);

    public void OnPointerClick(PointerEventData data) => Press();

    public void OnSubmit() => Press();

    /// <summary>Clicks the button from code, as a player would.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    protected internal override void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale) => painter.MeasureText(Text, FontSize * scale);

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        if (TargetGraphic == null)
            DrawPanel(painter, rect, alpha, scale);
        var color = Fade(TextColor, alpha * (IsInteractable() ? 1f : 0.5f));
        DrawCaption(painter, Text, rect, float.NaN, FontSize * scale, color);
    }
}
