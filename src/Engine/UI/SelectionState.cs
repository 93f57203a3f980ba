namespace DuskHouse.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How gamepad and keyboard moves leave a control.</summary>
public enum NavigationMode
{
    /// <summary>To the nearest control in the pressed direction, unless an explicit neighbour is set.</summary>
    Automatic,

    /// <summary>Never left by moves.</summary>
    None,
}
