namespace DuskHouse.Engine;

/// <summary>A movement of the mouse that an input axis can follow.</summary>
public enum MouseAxis
{
    None = 0,
    X,
    Y,
    Wheel,
}
