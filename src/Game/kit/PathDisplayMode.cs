namespace Game.Gameplay;

/// <summary>How a waypoint network draws its route in the debug view.</summary>
public enum PathDisplayMode
{
    None = 0,
    Connections = 1,
    Paths = 2,
}
