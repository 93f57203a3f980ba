using DuskHouse.Engine;
namespace Game.Settings;

/// <summary>The reuse time of one scary-object activation type.</summary>
public sealed class ScaryObjectActivation
{
    public EActivationType Type = EActivationType.Immediate;

    /// <summary>Seconds after which a scary object of this type may fire again.</summary>
    [Range(0, 3600)] public float ReuseTime;
}
