using DuskHouse.Engine;

namespace Game.Gameplay;

/// <summary>A patrol route: the transforms an AI walks, in order or at random.</summary>
public class Nox_AIWaypointNetwork : BaseBehaviour
{
    /// <summary>How the debug view draws the route.</summary>
    public PathDisplayMode DisplayMode = PathDisplayMode.Connections;

    /// <summary>The waypoints between which the debug view draws a path (Paths mode).</summary>
    public int UIStart;
    public int UIEnd;

    /// <summary>The route's points in walking order; the network's own patrol-waypoint children are added at start.</summary>
    public List<Transform> Waypoints = new();

    /// <summary>Makes sure the route is complete before it is read (a machine may start before its network).</summary>
    public virtual void EnsureReady() { }
}
