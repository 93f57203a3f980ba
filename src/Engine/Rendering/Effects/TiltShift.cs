namespace DuskHouse.Engine;

/// <summary>
/// Blurs its camera's image above and below a sharp horizontal band, the way a scope or a dazed look narrows
/// what is in focus. Switch it with <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class TiltShift : Behaviour
{
    /// <summary>Half the height of the sharp band, as a fraction of the screen height (0 blurs everything but the centre line).</summary>
    public float BlurArea = 0.3f;

    /// <summary>The widest blur, in pixels at 720 lines, reached at the top and bottom edges.</summary>
    public float MaxBlurSize = 6f;
}
