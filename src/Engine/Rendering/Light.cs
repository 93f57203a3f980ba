namespace DuskHouse.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light source. Switching <see cref="Behaviour.Enabled"/> turns it on and off (flickering lamps, muzzle flashes).</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Point;
    public Color Color = new(1f, 0.85f, 0.65f);
    [Range(0, 100)] public float Intensity = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded out.</summary>
    [Range(0, 1000)] public float Range = 6f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle = 45f;

    protected internal override void OnEnable() => RenderWorld.Of(this).Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(this).Lights.RemoveSame(this);
}

/// <summary>Scene-wide look: ambient light and fog. The first enabled one wins.</summary>
public sealed class Atmosphere : Behaviour
{
    public Color Ambient = new(0.12f, 0.12f, 0.15f);
    public Color FogColor = new(0.02f, 0.02f, 0.03f);

    /// <summary>Where fog begins and where it hides everything, in metres from the camera.</summary>
    public float FogStart = 4f;
    public float FogEnd = 30f;
    public bool Fog = true;

    protected internal override void OnEnable() => RenderWorld.Of(this).Atmospheres.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(this).Atmospheres.RemoveSame(this);
}
