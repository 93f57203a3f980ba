namespace DuskHouse.Engine;

/// <summary>Leaves a trail of earlier frames over its camera's image (sprinting, a blow to the head). Switch it with <see cref="Behaviour.Enabled"/>.</summary>
public sealed class MotionBlur : Behaviour
{
    /// <summary>How much of the previous picture remains each frame, 0 (none) to 0.95 (long smears).</summary>
    public float Amount = 0.5f;
}
