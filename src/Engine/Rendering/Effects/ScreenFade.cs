namespace DuskHouse.Engine;

/// <summary>
/// Covers the whole screen with a colour or a texture at <see cref="Alpha"/>, over the interface: the death fade
/// and the curtain between attempts. Drawn in the overlay pass, so it works headless too.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    /// <summary>The image stretched over the screen; none fills it with <see cref="Color"/>.</summary>
    public Texture? Texture;

    /// <summary>The fill colour, or the texture's tint.</summary>
    public Color Color = Color.Black;

    /// <summary>0 shows nothing, 1 hides the game.</summary>
    public float Alpha;

    protected internal override void OnOverlay(IPainter2D painter)
    {
        float alpha = Math.Clamp(Alpha * Color.A, 0f, 1f);
        if (alpha <= 0f)
            return;
        var tint = Color with { A = alpha };
        var size = new System.Numerics.Vector2(painter.Width, painter.Height);
        if (Texture != null)
            painter.DrawTexture(Texture, RectangleF.Empty, System.Numerics.Vector2.Zero, size, tint);
        else
            painter.FillRect(System.Numerics.Vector2.Zero, size, tint);
    }
}
