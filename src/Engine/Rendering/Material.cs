namespace DuskHouse.Engine;

/// <summary>How a surface looks: colour, an optional texture with tiling, and emission. Content files under Resources/Materials.</summary>
public sealed class Material : IAsset, INamedAsset
{
    /// <summary>Base colour, multiplied with the texture.</summary>
    public Color Color = Color.White;

    /// <summary>A texture resource ("Textures/Planks"), or none for a plain colour.</summary>
    public Texture? Texture;

    /// <summary>How many times the texture repeats across one metre of surface (per axis); 0 stretches it once over the face.</summary>
    public float TilesPerMetre;

    /// <summary>Light the surface gives off itself (lamp shades, screens, eyes).</summary>
    public Color Emission = Color.Black;

    /// <summary>0 is matte, 1 is glossy.</summary>
    public float Smoothness = 0.1f;

    /// <summary>Drawn with blending, after opaque surfaces.</summary>
    public bool Transparent;

    /// <summary>Ignores lights and fog (interface quads in the world, sky).</summary>
    public bool Unlit;

    public string AssetName { get; set; } = "";

    public Material Clone() => (Material)MemberwiseClone();
}
