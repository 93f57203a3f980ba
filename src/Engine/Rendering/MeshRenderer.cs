namespace DuskHouse.Engine;

public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
    Cone,
}

/// <summary>Draws a primitive shape, a unit-sized one scaled by the transform, with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The shape: a 1 m box, a 1 m sphere, a 2 m capsule of radius 0.5, a 10 m plane, a 1 m quad facing -Z.</summary>
    public PrimitiveShape Shape = PrimitiveShape.Box;

    /// <summary>The surface; a plain grey one when absent.</summary>
    public Material? Material;

    /// <summary>A colour that overrides the material's without copying it.</summary>
    public Color? Tint;

    /// <summary>Part of the static level: never moves, so the backend may batch it.</summary>
    public bool Static;

    /// <summary>Casts no shadow and is ignored by the level's batching.</summary>
    public bool CastShadows = true;

    /// <summary>Backend cache; the engine never reads it.</summary>
    [NotSerialized] public object? DeviceHandle;

    protected internal override void OnEnable()
    {
        var world = RenderWorld.Of(this);
        world.Renderers.Add(this);
        if (Static)
            world.StaticVersion++;
    }

    protected internal override void OnDisable()
    {
        var world = RenderWorld.Of(this);
        world.Renderers.RemoveSame(this);
        if (Static)
            world.StaticVersion++;
    }


    public Color EffectiveColor => Tint ?? Material?.Color ?? new Color(0.6f, 0.6f, 0.6f);
}
