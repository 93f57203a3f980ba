namespace DuskHouse.Engine;

/// <summary>The opening a door is fitted into, handed to its <see cref="IDoorwayFitted"/> components.</summary>
public readonly struct DoorwayFit(Doorway doorway, float width, float height, float depth, DoorHinge hinge)
{
    public Doorway Doorway { get; } = doorway;

    /// <summary>Clear width of the opening, from the hinge post to the latch post.</summary>
    public float Width { get; } = width;

    /// <summary>Clear height from the floor to the lintel.</summary>
    public float Height { get; } = height;

    /// <summary>Depth of the opening: both walls' thickness.</summary>
    public float Depth { get; } = depth;
    public DoorHinge Hinge { get; } = hinge;
}
