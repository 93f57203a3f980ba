namespace DuskHouse.Engine;

/// <summary>What the backend draws: the enabled cameras, renderers, lights and atmosphere of one host.</summary>
public sealed class RenderWorld : IEngineSystem
{
    public readonly List<Camera> Cameras = new(4);
    public readonly List<MeshRenderer> Renderers = new(1024);
    public readonly List<Light> Lights = new(32);
    public readonly List<Atmosphere> Atmospheres = new(2);

    /// <summary>The enabled rooms, for drawing only what can be seen from the camera's room.</summary>
    public readonly List<RoomShell> Rooms = new(32);

    /// <summary>Bumped when a static renderer is enabled or disabled, so batches are rebuilt.</summary>
    public int StaticVersion;

    /// <summary>The smallest and the default share of the window's pixels the 3D view is drawn at.</summary>
    public const float MinRenderScale = 0.5f;
    public const float DefaultRenderScale = 0.5f;

    float renderScale = DefaultRenderScale;

    /// <summary>
    /// The 3D view's resolution as a share of the window's on each axis (the interface always draws at full
    /// size): below 1 a software renderer shades far fewer pixels, and the picture is scaled up smoothly.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : DefaultRenderScale;
    }

    public Atmosphere? Atmosphere => Atmospheres.Count > 0 ? Atmospheres[0] : null;

    internal static RenderWorld Of(Component c) => (c.SceneObject.host ?? EngineHost.Require).GetSystem<RenderWorld>();
}
