using DuskHouse.Engine;

namespace Game.Settings;

/// <summary>
/// The player's render quality: the 3D view at the engine's default share of the window's pixels (smooth on a
/// slow machine) or at full resolution. Kept under <see cref="RENDER_SCALE"/> in the preference store.
/// </summary>
public static class RenderQuality
{
    public const string RENDER_SCALE = "RenderScale";

    /// <summary>The stored scale, held to what the renderer accepts.</summary>
    public static float GetRenderScale()
    {
        float scale = UserSettings.Store.GetFloat(RENDER_SCALE, RenderWorld.DefaultRenderScale);
        return float.IsFinite(scale) ? Math.Clamp(scale, RenderWorld.MinRenderScale, 1f) : RenderWorld.DefaultRenderScale;
    }

    public static bool GetFullResolution() => GetRenderScale() >= 1f;

    /// <summary>Stores the choice and applies it from the next frame on.</summary>
    public static void SetFullResolution(bool full)
    {
        UserSettings.Store.SetFloat(RENDER_SCALE, full ? 1f : RenderWorld.DefaultRenderScale);
        Apply(EngineHost.Require);
    }

    /// <summary>Gives the renderer the stored scale (at start, and after a change).</summary>
    public static void Apply(EngineHost host) => host.GetSystem<RenderWorld>().RenderScale = GetRenderScale();
}
