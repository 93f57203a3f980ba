using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// The camera effects: tilt-shift blur, frame-blend motion blur and the vignette. The main camera's vignette and
/// tilt-shift ride on the final scale-up to the window (<see cref="Composite"/>); any other camera's effects, and
/// motion blur, take one pass over the picture, whose result trades places with the scene target instead of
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
    /// vignette over it on the way. The vignette is worked out at the corners of a coarse grid and blended across
    /// each cell, which a smooth darkening cannot tell from working it out per pixel, so the pass costs what a
    /// plain copy costs. Call while drawing to the window.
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
        float strength = Math.Min(intensity * 2f, 1f);
        float aspect = w / (float)Math.Max(1, h);
        float reach = new Vector2(aspect * 0.5f, 0.5f).Length();
        var tint = vignette.Color;
        byte r = (byte)Math.Clamp(tint.R * 255f, 0f, 255f), g = (byte)Math.Clamp(tint.G * 255f, 0f, 255f), b = (byte)Math.Clamp(tint.B * 255f, 0f, 255f);

        Raylib_cs.Raylib.BeginShaderMode(compositeShader);
        Rlgl.SetTexture(scene.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int y = 0; y < GridRows; y++)
            for (int x = 0; x < GridColumns; x++)
            {
                Corner(x, y + 1);
                Corner(x + 1, y + 1);
                Corner(x + 1, y);
                Corner(x, y);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndShaderMode();

        void Corner(int cx, int cy)
        {
            float u = cx / (float)GridColumns, v = cy / (float)GridRows;
            float d = new Vector2((u - 0.5f) * aspect, v - 0.5f).Length() / reach;
            float k = SmoothStep(start - smoothness, start + smoothness + 1e-3f, d) * strength;
            // the darkening rides in the alpha, the tint in the colour: the shader mixes the two
            Rlgl.Color4ub(r, g, b, (byte)Math.Clamp(k * 255f, 0f, 255f));
            Rlgl.TexCoord2f(u, 1f - v);
            Rlgl.Vertex2f(u * w, v * h);
        }
    }

    const int GridColumns = 32;
    const int GridRows = 18;

    static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / Math.Max(to - from, 1e-6f), 0f, 1f);
        return t * t * (3f - 2f * t);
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
