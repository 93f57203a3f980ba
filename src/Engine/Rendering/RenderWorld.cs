namespace DuskHouse.Engine;

/// <summary>What the backend draws: the enabled cameras, renderers, lights and atmosphere of one host.</summary>
public sealed class RenderWorld : IEngineSystem
{
    public readonly List<Camera> Cameras = new(4);
    public readonly List<MeshRenderer> Renderers = new(1024);
    public readonly List<Light> Lights = new(32);
    public readonly List<Atmosphere> Atmospheres = new(2);

    /// <summary>Bumped when a static renderer is enabled or disabled, so batches are rebuilt.</summary>
    public int StaticVersion;

    public Atmosphere? Atmosphere => Atmospheres.Count > 0 ? Atmospheres[0] : null;

    internal static RenderWorld Of(Component c) => (c.SceneObject.host ?? EngineHost.Require).GetSystem<RenderWorld>();
}
