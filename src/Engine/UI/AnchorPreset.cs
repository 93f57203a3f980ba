namespace DuskHouse.Engine.UI;

/// <summary>
/// Common anchor and pivot settings for a <see cref="RectTransform"/>. Points name where on the parent the widget
/// sits; the Stretch presets make it follow the parent's width, height or both.
/// </summary>
public enum AnchorPreset
{
    Custom = 0,
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    Stretch,
    StretchTop, StretchMiddle, StretchBottom,
    StretchLeft, StretchCenter, StretchRight,
}
