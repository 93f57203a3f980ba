using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// The camera effects: tilt-shift blur, frame-blend motion blur and the vignette. The main camera's vignette
/// rides on the final scale-up to the window (<see cref="Composite"/>); any other camera's effects, and the main
/// camera's motion blur and tilt-shift, take one pass over the picture, whose result trades places with the scene target instead of
/// being copied back, at the price of the depth buffer, which a following camera clears anyway.
/// </summary>
sealed class PostEffects : IDisposable
{
    Shader shader;
    Shader compositeShader;
    RenderTexture2D output;
    RenderTexture2D history;
    bool historyValid;
    int width, height;
    int locResolution, locVignette, locVignetteColor, locTilt, locMotion, locHistory;
    int locCompositeShape, locCompositeColor;

    public void Initialize()
    {
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.PostFragment);
        locResolution = Raylib_cs.Raylib.GetShaderLocation(shader, "uResolution");
        locVignette = Raylib_cs.Raylib.GetShaderLocation(shader, "uVignette");
        locVignetteColor = Raylib_cs.Raylib.GetShaderLocation(shader, "uVignetteColor");
        locTilt = Raylib_cs.Raylib.GetShaderLocation(shader, "uTilt");
        locMotion = Raylib_cs.Raylib.GetShaderLocation(shader, "uMotion");
        locHistory = Raylib_cs.Raylib.GetShaderLocation(shader, "uHistory");
        compositeShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.CompositeFragment);
        locCompositeShape = Raylib_cs.Raylib.GetShaderLocation(compositeShader, "uShape");
        locCompositeColor = Raylib_cs.Raylib.GetShaderLocation(compositeShader, "uTint");
    }

    /// <summary>Whether the camera carries an effect that is switched on.</summary>
    public static bool HasEffects(Camera camera)
    {
        var v = camera.GetComponent<Vignette>();
        if (v != null && v.IsActiveAndEnabled && v.Intensity > 0f)
            return true;
        var t = camera.GetComponent<TiltShift>();
        if (t != null && t.IsActiveAndEnabled && t.MaxBlurSize > 0f)
            return true;
        var m = camera.GetComponent<MotionBlur>();
        return m != null && m.IsActiveAndEnabled && m.Amount > 0f;
    }

    /// <summary>Runs the camera's effects over <paramref name="scene"/>, which then holds the result; call outside texture mode.</summary>
    public void Apply(Camera camera, ref RenderTexture2D scene, int w, int h)
    {
        EnsureTargets(w, h);
        var vignette = camera.GetComponent<Vignette>();
        var tilt = camera.GetComponent<TiltShift>();
        var motion = camera.GetComponent<MotionBlur>();
        bool vignetteOn = vignette != null && vignette.IsActiveAndEnabled;
        bool tiltOn = tilt != null && tilt.IsActiveAndEnabled;
        bool motionOn = motion != null && motion.IsActiveAndEnabled && motion.Amount > 0f;

        Raylib_cs.Raylib.SetShaderValue(shader, locResolution, new Vector2(w, h), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(shader, locVignette,
            vignetteOn ? new Vector3(Math.Clamp(vignette!.Intensity, 0f, 1f), Math.Max(0.001f, vignette.Smoothness), 0f) : Vector3.Zero,
            ShaderUniformDataType.Vec3);
        if (vignetteOn)
            Raylib_cs.Raylib.SetShaderValue(shader, locVignetteColor, new Vector3(vignette!.Color.R, vignette.Color.G, vignette.Color.B), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, locTilt,
            tiltOn ? new Vector2(Math.Clamp(tilt!.BlurArea, 0f, 0.99f), tilt.MaxBlurSize * h / 720f) : Vector2.Zero, ShaderUniformDataType.Vec2);
        // the first blended frame has nothing to trail behind it
        float amount = motionOn && historyValid ? Math.Clamp(motion!.Amount, 0f, 0.95f) : 0f;
        Raylib_cs.Raylib.SetShaderValue(shader, locMotion, amount, ShaderUniformDataType.Float);

        Raylib_cs.Raylib.BeginTextureMode(output);
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.SetShaderValueTexture(shader, locHistory, history.Texture);
        Blit(scene.Texture, w, h);
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();

        if (motionOn)
        {
            Raylib_cs.Raylib.BeginTextureMode(history);
            Blit(output.Texture, w, h);
            Raylib_cs.Raylib.EndTextureMode();
            historyValid = true;
        }
        else
            historyValid = false;

        (scene, output) = (output, scene);
    }

    /// <summary>
    /// The frame's last full-screen pass: scales the 3D picture up to the window and lays the main camera's
    /// vignette over it on the way, worked out per pixel in one quad. (Cutting the screen into a grid to carry the
    /// vignette in vertex colours cost more: a software rasterizer sets up every small triangle on the main
    /// thread.) Call while drawing to the window.
    /// </summary>
    public void Composite(Texture2D scene, Camera? camera, int w, int h)
    {
        var vignette = camera?.GetComponent<Vignette>();
        if (vignette == null || !vignette.IsActiveAndEnabled || vignette.Intensity <= 0f)
        {
            Blit(scene, w, h);
            return;
        }
        float intensity = Math.Clamp(vignette.Intensity, 0f, 1f);
        float smoothness = Math.Max(0.001f, vignette.Smoothness);
        float start = 1f - intensity;
        float aspect = w / (float)Math.Max(1, h);
        float reach = new Vector2(aspect * 0.5f, 0.5f).Length();
        // the darkening's edges as distances in the picture's own units, so the shader measures once per pixel
        var shape = new Vector4((start - smoothness) * reach, (start + smoothness + 1e-3f) * reach, Math.Min(intensity * 2f, 1f), aspect);
        var tint = vignette.Color;
        Raylib_cs.Raylib.SetShaderValue(compositeShader, locCompositeShape, shape, ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(compositeShader, locCompositeColor, new Vector3(tint.R, tint.G, tint.B), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.BeginShaderMode(compositeShader);
        Blit(scene, w, h);
        Raylib_cs.Raylib.EndShaderMode();
    }

    /// <summary>
    /// Whether the camera's effects fold into <see cref="Composite"/>: the vignette does; motion blur and
    /// tilt-shift need a pass of their own.
    /// </summary>
    public static bool FoldsIntoComposite(Camera camera)
    {
        var m = camera.GetComponent<MotionBlur>();
        if (m != null && m.IsActiveAndEnabled && m.Amount > 0f)
            return false;
        var t = camera.GetComponent<TiltShift>();
        return t == null || !t.IsActiveAndEnabled || t.MaxBlurSize <= 0f;
    }

    /// <summary>Draws a render target's picture the right way up (targets are stored bottom row first).</summary>
    public static void Blit(Texture2D texture, int w, int h) =>
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);

    void EnsureTargets(int w, int h)
    {
        if (w == width && h == height && output.Id != 0)
            return;
        ReleaseTargets();
        output = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        history = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        historyValid = false;
        width = w;
        height = h;
    }

    void ReleaseTargets()
    {
        if (output.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(output);
        if (history.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(history);
        output = default;
        history = default;
    }

    public void Dispose()
    {
        ReleaseTargets();
        if (shader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(shader);
        if (compositeShader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(compositeShader);
        shader = default;
        compositeShader = default;
    }
}
