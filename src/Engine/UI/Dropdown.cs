/*
 * Keeps a chosen index into a list of texts and runs the popup that changes it. Clicks and submits
 * go through Show, which registers the popup with the event system, and Hide, which withdraws it.
 * While it is open, OnMove and Hover only move HighlightedIndex; the value changes when Choose
 * passes an index to the Value setter. ListRect is the one source of the list's geometry, so hit
 * tests in ItemAt and the rows in DrawList agree.
 */
using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>
/// A choice among text options. Clicking or submitting opens the list over every other widget; the pointer, or
/// up, down and submit, choose an entry; cancel or a click elsewhere closes it. <see cref="OnValueChanged"/>
/// fires whenever the chosen index changes, also from code.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler, IDeselectHandler
{
    public List<string> Options = new();
    /// <summary>
    /// Set keeps this within Options, but Options can also be edited directly, so SelectedText and
    /// Show check the range again.
    /// </summary>
    [Serialized] int value;
    public UIEvent<int> OnValueChanged = new();

    /// <summary>Shows the chosen option's text; the dropdown draws it itself when not set.</summary>
    public Label? CaptionLabel;

    public float FontSize = 24f;

    /// <summary>Height of one list entry in canvas units; the dropdown's own height when 0.</summary>
    public float ItemHeight;
    public Color TextColor = new(0.96f, 0.93f, 0.86f);
    public Color ListColor = new(0.1f, 0.09f, 0.09f, 0.97f);
    public Color ItemHighlightColor = new(0.45f, 0.16f, 0.13f);

    public bool IsExpanded { get; private set; }

    /// <summary>The entry the keys or pointer point at while open.</summary>
    public int HighlightedIndex { get; private set; }

    /// <summary>
    /// The alpha of the last Draw, kept because DrawList is handed none.
    /// </summary>
    float lastAlpha = 1f;

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>The chosen option's text, or empty.</summary>
    public string SelectedText => value >= 0 && value < Options.Count ? Options[value] : "";

    /// <summary>
    /// The index stays as it is and no event fires; after adding to an empty list, the caption
    /// shows entry 0.
    /// </summary>
    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Writes the field rather than Value, so listeners are not told.
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionLabel != null)
            CaptionLabel.Text = SelectedText;
    }

    void Set(int index, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; an empty list gives 0, as Math.Clamp
        // would throw on an upper bound of -1.
        index = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (index == value)
            return;
        // Stored before the event, so a listener that reads Value gets the new index.
        value = index;
        RefreshShownValue();
        if (notify)
            OnValueChanged.Invoke(index);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable() || Options.Count == 0)
            return;
        IsExpanded = true;
        // The count check above keeps this clamp's bounds valid; the highlight starts on the
        // current choice each time the list opens.
        HighlightedIndex = Math.Clamp(value, 0, Options.Count - 1);
        EventSystem.OpenPopup(this);
    }

    public void Hide()
    {
        if (!IsExpanded)
            return;
        // Cleared before the popup is closed, so a nested call to Hide returns at once.
        IsExpanded = false;
        Host.FindSystem<UIEventSystem>()?.ClosePopup(this);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable())
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    public void OnSubmit()
    {
        if (!IsExpanded)
        {
            Show();
            return;
        }
        Choose(HighlightedIndex);
    }

    public void OnCancel() => Hide();

    public void OnDeselect() => Hide();

    /// <summary>
    /// Closed, the keys move the focus as in any other control. Open, up and down stop at the ends
    /// without wrapping, and left and right do nothing.
    /// </summary>
    public override void OnMove(MoveDirection direction)
    {
        if (!IsExpanded)
        {
            base.OnMove(direction);
            return;
        }
        if (direction == MoveDirection.Up)
            HighlightedIndex = Math.Max(0, HighlightedIndex - 1);
        else if (direction == MoveDirection.Down)
            HighlightedIndex = Math.Min(Options.Count - 1, HighlightedIndex + 1);
    }

    internal void Choose(int index)
    {
        // Closes first, so listeners of the value change find the list already shut.
        Hide();
        Value = index;
    }

    // ---- the open list ----

    float ItemPixels(RectangleF own, float scale) => ItemHeight > 0f ? ItemHeight * scale : own.Height;

    /// <summary>The open list in window pixels: below the dropdown, or above it when it would leave the window.</summary>
    internal RectangleF ListRect(float screenHeight)
    {
        var own = ScreenRect;
        float scale = Canvas?.Scale ?? 1f;
        float h = ItemPixels(own, scale) * Options.Count;
        float y = own.Y + own.Height;
        // Flips above only when the list fits there; otherwise it stays below, even if cut off.
        // For a dropdown at Y 600, 40 high, with five entries in a 720 window, h is 200: 640 + 200
        // passes 720 and 600 - 200 is 400, so the list starts at 400.
        if (y + h > screenHeight && own.Y - h >= 0f)
            y = own.Y - h;
        return new RectangleF(own.X, y, own.Width, h);
    }

    /// <summary>The entry under <paramref name="p"/>, or -1 outside the list.</summary>
    internal int ItemAt(Vector2 p, float screenHeight)
    {
        var list = ListRect(screenHeight);
        if (!list.Contains(p) || Options.Count == 0)
            return -1;
        // With the list at Y 400 and rows of 40, a pointer at 495 gives 95 / 40 = 2.375, so entry
        // 2. The clamp holds a point on the bottom edge to the last entry.
        return Math.Clamp((int)((p.Y - list.Y) / (list.Height / Options.Count)), 0, Options.Count - 1);
    }

    internal void Hover(int index)
    {
        // ItemAt's -1 is ignored, so the highlight stays put when the pointer leaves the list.
        if (index >= 0)
            HighlightedIndex = index;
    }

    internal void DrawList(IPainter2D painter)
    {
        var list = ListRect(painter.Height);
        float scale = Canvas?.Scale ?? 1f;
        float alpha = lastAlpha;
        painter.FillRect(new Vector2(list.X, list.Y), new Vector2(list.Width, list.Height), Fade(ListColor, alpha));
        float itemH = list.Height / Math.Max(1, Options.Count);
        float px = FontSize * scale;
        for (int i = 0; i < Options.Count; i++)
        {
            var row = new RectangleF(list.X, list.Y + i * itemH, list.Width, itemH);
            if (i == HighlightedIndex)
                painter.FillRect(new Vector2(row.X, row.Y), new Vector2(row.Width, row.Height), Fade(ItemHighlightColor, alpha));
            // The current choice is drawn at full strength and the others at 0.8, which tells it
            // apart from the highlighted row.
            DrawCaption(painter, Options[i], row, row.X + px * 0.5f, px, Fade(TextColor, alpha * (i == value ? 1f : 0.8f)));
        }
        painter.DrawRectLines(new Vector2(list.X, list.Y), new Vector2(list.Width, list.Height), Math.Max(1f, scale), Fade(FocusColor, alpha));
    }

    protected internal override void PrepareDrawing(IPainter2D painter, RectangleF rect, float scale)
    {
        float px = FontSize * scale;
        // The sizes are discarded; the calls have the painter handle each text beforehand, at the
        // pixel size Draw and DrawList use.
        painter.MeasureText(SelectedText, px);
        for (int i = 0; i < Options.Count; i++)
            painter.MeasureText(Options[i], px);
    }

    protected internal override void Draw(IPainter2D painter, RectangleF rect, float alpha, float scale)
    {
        lastAlpha = alpha;
        if (TargetGraphic == null)
            DrawPanel(painter, rect, alpha, scale);
        float px = FontSize * scale;
        var color = Fade(TextColor, alpha * (IsInteractable() ? 1f : 0.5f));
        if (CaptionLabel == null)
            DrawCaption(painter, SelectedText, rect, rect.X + px * 0.5f, px, color);
        // the arrow: a small downward triangle drawn with three lines
        float s = rect.Height * 0.18f;
        // The arrow is centred half a height in from the right edge. At a height of 50, s is 9, so
        // its two strokes start 9 to either side and 4.5 up, and meet 4.5 below the centre.
        var c = new Vector2(rect.X + rect.Width - rect.Height * 0.5f, rect.Y + rect.Height * 0.5f);
        float thick = Math.Max(1f, 2f * scale);
        painter.DrawLine(c + new Vector2(-s, -s * 0.5f), c + new Vector2(0, s * 0.5f), thick, color);
        painter.DrawLine(c + new Vector2(0, s * 0.5f), c + new Vector2(s, -s * 0.5f), thick, color);
    }
}
