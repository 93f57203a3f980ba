using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// One build of the lit shader with its uniform locations and the values it was last sent. The scene keeps a
/// glossy build and a matte one without the highlights, each with and without spot lights: a software rasterizer
/// works through a branch's both sides for every pixel, so a flag in one shader would make dull walls pay for
/// highlights they never show, and a level with no spot light pay for two in every pixel.
/// </summary>
sealed class LitProgram : IDisposable
{
    Shader shader;
    RlMaterial material;
    int locEmission, locSmoothness, locTiling, locScale, locViewPos, locAmbient, locDirDirection, locDirColor;
    int locPointPos, locPointColor, locSpotPos, locSpotDir, locSpotColor, locFogColor, locFog;
    readonly Vector4[] pointPos = new Vector4[PixelPoints];
    readonly Vector3[] pointColor = new Vector3[PixelPoints];
    readonly Vector4[] spotPos;
    readonly Vector4[] spotDir;
    readonly Vector3[] spotColor;
    // how many of the slots the light set being put together fills
    int stagedPoints, stagedSpots;

    // the values last sent, so a run of draws of one material or one set of lights sends nothing again
    Vector3 sentEmission, sentScale;
    float sentSmoothness, sentTiling;

    /// <summary>The light set last uploaded, as <see cref="SceneRenderer"/> numbers it; -1 when none is.</summary>
    public int UploadedLights = -1;

    /// <summary>
    /// The point lights a draw shades per pixel, and the spot lights. The shader works through every slot with no
    /// loop to run and no array to index at run time; a slot a draw does not use holds a dark light of no reach.
    /// </summary>
    public const int PixelPoints = 3;
    public const int MaxSpots = LightSelection.MaxSpotLights;

    /// <summary>The spot slots of this build: <see cref="MaxSpots"/>, or none.</summary>
    public int Spots { get; }

    // far below the level with a reach of a millimetre: its falloff is zero everywhere
    static readonly Vector4 UnusedPosition = new(0f, -1e4f, 0f, 1e6f);
    static readonly Vector4 UnusedDirection = new(0f, -1f, 0f, 0.5f);

    public LitProgram(bool glossy, bool spots)
    {
        Spots = spots ? MaxSpots : 0;
        spotPos = new Vector4[Spots];
        spotDir = new Vector4[Spots];
        spotColor = new Vector3[Spots];
        string defines = $"#version 330\n#define GLOSSY {(glossy ? 1 : 0)}\n#define POINTS {PixelPoints}\n#define SPOTS {Spots}";
        string fragment = ShaderSources.LitFragment.Replace("#version 330", defines);
        shader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, fragment);
        locEmission = Loc("uEmission");
        locSmoothness = Loc("uSmoothness");
        locTiling = Loc("uTiling");
        locScale = Loc("uScale");
        locViewPos = Loc("uViewPos");
        locAmbient = Loc("uAmbient");
        locDirDirection = Loc("uDirDirection");
        locDirColor = Loc("uDirColor");
        locPointPos = Loc("uPointPos");
        locPointColor = Loc("uPointColor");
        locSpotPos = Loc("uSpotPos");
        locSpotDir = Loc("uSpotDir");
        locSpotColor = Loc("uSpotColor");
        locFogColor = Loc("uFogColor");
        locFog = Loc("uFog");
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    /// <summary>Surfaces smoother than this get the glossy build; below it a highlight is too faint to see.</summary>
    public const float GlossyFrom = 0.1f;

    /// <summary>The frame's camera, sun and fog, sent once a frame; the per-draw and light values are forgotten.</summary>
    public void BeginFrame(Vector3 viewPosition, Vector3 ambient, Vector3 sunDirection, Vector3 sunColor, Vector3 fogColor, Vector2 fog)
    {
        SetVec3(locViewPos, viewPosition);
        SetVec3(locAmbient, ambient);
        SetVec3(locDirDirection, sunDirection);
        SetVec3(locDirColor, sunColor);
        SetVec3(locFogColor, fogColor);
        Raylib_cs.Raylib.SetShaderValue(shader, locFog, fog, ShaderUniformDataType.Vec2);
        sentEmission = new Vector3(float.NaN);
        sentScale = new Vector3(float.NaN);
        sentSmoothness = sentTiling = float.NaN;
        UploadedLights = -1;
    }

    /// <summary>Starts a draw's light set: <see cref="AddPoint"/> and <see cref="AddSpot"/>, then <see cref="SendLights"/>.</summary>
    public void ClearLights() => stagedPoints = stagedSpots = 0;

    /// <summary>A point light shaded per pixel; past <see cref="PixelPoints"/> of them, the rest are left out.</summary>
    public void AddPoint(Vector4 position, Vector3 color)
    {
        if (stagedPoints == PixelPoints)
            return;
        pointPos[stagedPoints] = WithInverseRangeSquared(position);
        pointColor[stagedPoints++] = color;
    }

    /// <summary>A spot light shaded per pixel; past <see cref="Spots"/> of them, the rest are left out.</summary>
    public void AddSpot(Vector4 position, Vector4 direction, Vector3 color)
    {
        if (stagedSpots == Spots)
            return;
        spotPos[stagedSpots] = WithInverseRangeSquared(position);
        spotDir[stagedSpots] = direction;
        spotColor[stagedSpots++] = color;
    }

    /// <summary>Sends the lights added since <see cref="ClearLights"/>, and the ambient that the folded ones add to.</summary>
    public void SendLights(Vector3 ambient)
    {
        SetVec3(locAmbient, ambient);
        for (int i = stagedPoints; i < PixelPoints; i++)
        {
            pointPos[i] = UnusedPosition;
            pointColor[i] = Vector3.Zero;
        }
        for (int i = stagedSpots; i < Spots; i++)
        {
            spotPos[i] = UnusedPosition;
            spotDir[i] = UnusedDirection;
            spotColor[i] = Vector3.Zero;
        }
        Raylib_cs.Raylib.SetShaderValueV(shader, locPointPos, pointPos, ShaderUniformDataType.Vec4, PixelPoints);
        Raylib_cs.Raylib.SetShaderValueV(shader, locPointColor, pointColor, ShaderUniformDataType.Vec3, PixelPoints);
        if (Spots == 0)
            return;
        Raylib_cs.Raylib.SetShaderValueV(shader, locSpotPos, spotPos, ShaderUniformDataType.Vec4, Spots);
        Raylib_cs.Raylib.SetShaderValueV(shader, locSpotDir, spotDir, ShaderUniformDataType.Vec4, Spots);
        Raylib_cs.Raylib.SetShaderValueV(shader, locSpotColor, spotColor, ShaderUniformDataType.Vec3, Spots);
    }

    /// <summary>Draws a mesh with a surface's texture, tint, glow and smoothness.</summary>
    public unsafe void Draw(Mesh mesh, Texture2D texture, Raylib_cs.Color color, Vector3 emission, float smoothness, float tiling, Vector3 scale, Matrix4x4 model)
    {
        var map = &material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = texture;
        map->Color = color;
        if (emission != sentEmission)
            SetVec3(locEmission, sentEmission = emission);
        if (smoothness != sentSmoothness)
            Raylib_cs.Raylib.SetShaderValue(shader, locSmoothness, sentSmoothness = smoothness, ShaderUniformDataType.Float);
        if (tiling != sentTiling)
            Raylib_cs.Raylib.SetShaderValue(shader, locTiling, sentTiling = tiling, ShaderUniformDataType.Float);
        if (scale != sentScale)
            SetVec3(locScale, sentScale = scale);
        Raylib_cs.Raylib.DrawMesh(mesh, material, model);
    }

    // the shader takes a light's reach as one over its square, sparing every pixel a division
    static Vector4 WithInverseRangeSquared(Vector4 light) => light with { W = 1f / MathF.Max(light.W * light.W, 1e-6f) };

    void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (shader.Id == 0)
            return;
        material.Shader = default;
        Raylib_cs.Raylib.UnloadShader(shader);
        shader = default;
    }
}
