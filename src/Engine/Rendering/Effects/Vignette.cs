namespace DuskHouse.Engine;

/// <summary>Darkens the edges of its camera's image. Put it on the camera's object.</summary>
public sealed class Vignette : Behaviour
{
    /// <summary>How dark the corners get, 0 (none) to 1 (fully <see cref="Color"/>).</summary>
    public float Intensity = 0.45f;

    /// <summary>How soft the edge of the dark border is; small values give a hard ring. The heartbeat pulses it.</summary>
    public float Smoothness = 0.3f;

    /// <summary>The colour the edges fade to; a dark red reads as pain.</summary>
    public Color Color = Color.Black;
}
