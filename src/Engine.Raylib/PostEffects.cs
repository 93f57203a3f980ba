using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// The camera effects: tilt-shift blur, frame-blend motion blur and the vignette, in one full-screen pass over a
/// camera's picture. The result trades places with the scene target instead of being copied back: one
/// full-screen pass less on a software rasterizer, at the price of the depth buffer, which a following camera
/// clears anyway.
/// </summary>
sealed class PostEffects : IDisposable
{
    Shader shader;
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
        shader = default;
    }
}
