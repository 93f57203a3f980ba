using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>The link an agent stands on, in the direction it is crossing it.</summary>
public readonly struct NavLinkData(NavLink? link, Vector3 startPosition, Vector3 endPosition)
{
    public NavLink? Link { get; } = link;
    public Vector3 StartPosition { get; } = startPosition;
    public Vector3 EndPosition { get; } = endPosition;

    /// <summary>The object the link stands for (the door), or null for no link.</summary>
    public SceneObject? SceneObject => Link?.LinkObject;

    public bool Activated => Link != null && Link.Activated;
    public bool Valid => Link != null;
}
