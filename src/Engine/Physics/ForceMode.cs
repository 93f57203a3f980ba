namespace DuskHouse.Engine;

/// <summary>How a push given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next fixed step.</summary>
    Force = 0,

    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse = 1,

    /// <summary>A change of velocity in metres per second, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>Metres per second squared over the next fixed step, whatever the mass.</summary>
    Acceleration = 3,
}
