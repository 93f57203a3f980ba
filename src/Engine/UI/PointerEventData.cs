using System.Numerics;

namespace DuskHouse.Engine.UI;

/// <summary>What a pointer event handler is told. One instance per pointer, reused from event to event.</summary>
public sealed class PointerEventData
{
    /// <summary>The mouse is <see cref="MouseId"/>; fingers use their finger id.</summary>
    public const int MouseId = -1;

    public int PointerId { get; internal set; }

    /// <summary>Window pixels, +Y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>The object the press went to, while it is held.</summary>
    public SceneObject? PressTarget { get; internal set; }
}
