using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// Draws what one camera sees: the static level from merged batches, the moving renderers it can see one by one,
/// then transparent surfaces far to near, all through the lit shader with the frame's chosen lights and fog.
/// The batches' depth is laid down first by a shader that writes nothing else, so the lit shader runs once per
/// visible pixel instead of once per surface behind it.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    readonly TextureCache textures;
    readonly ViewFrustum frustum = new();
    readonly LightSelection lights = new();
    readonly RoomVisibility rooms = new();
    readonly List<MeshRenderer> transparent = new(64);
    readonly TransparentOrder transparentOrder = new();
    readonly NearFirst nearFirst = new();
    readonly List<BatchEntry> batches = new(64);
    readonly Mesh[] primitives = new Mesh[Enum.GetValues<PrimitiveShape>().Length];
    readonly Atmosphere defaultAtmosphere = new();
    readonly Vector4[] pointPos = new Vector4[LightSelection.MaxPointLights];
    readonly Vector3[] pointColor = new Vector3[LightSelection.MaxPointLights];
    readonly Vector4[] spotPos = new Vector4[LightSelection.MaxSpotLights];
    readonly Vector4[] spotDir = new Vector4[LightSelection.MaxSpotLights];
    readonly Vector3[] spotColor = new Vector3[LightSelection.MaxSpotLights];
    int pointCount, spotCount;
    Vector3 frameAmbient;

    // the lit shader's builds by (glossy, with spot lights); those with spots are made when a level first has one
    readonly LitProgram?[] programs = new LitProgram?[4];
    Vector3 frameEye, frameSunDirection, frameSunColor, frameFogColor;
    Vector2 frameFog;
    Shader depthShader;
    Shader unlitShader;
    RlMaterial depthMaterial;
    RlMaterial unlitMaterial;
    int locUnlitEmission, locUnlitTiling, locUnlitScale;
    RenderWorld? batchedWorld;
    int batchedVersion = -1;

    bool blending;
    // beyond the fog's end a surface is the fog's colour whatever it is, so it need not be drawn
    float fogReachSquared;
    Vector3 viewer;

    struct BatchEntry
    {
        public StaticBatch Batch;
        public Mesh Mesh;
        // worked out once a frame by the depth pass, which the lit pass then follows
        public bool Visible;
    }

    /// <summary>Near batches first, so the depth test rejects what they hide before it is shaded.</summary>
    sealed class NearFirst : IComparer<BatchEntry>
    {
        public Vector3 Viewer;

        public int Compare(BatchEntry a, BatchEntry b) => Distance(a).CompareTo(Distance(b));

        float Distance(in BatchEntry e)
        {
            var m = e.Batch.Mesh;
            // distance to the box, not its centre: the room around the camera comes first
            var nearest = Vector3.Clamp(Viewer, m.BoundsMin, m.BoundsMax);
            return Vector3.DistanceSquared(nearest, Viewer);
        }
    }

    sealed class TransparentOrder : IComparer<MeshRenderer>
    {
        public Vector3 Viewer;

        public int Compare(MeshRenderer? a, MeshRenderer? b) =>
            Vector3.DistanceSquared(b!.Transform.Position, Viewer).CompareTo(Vector3.DistanceSquared(a!.Transform.Position, Viewer));
    }

    public SceneRenderer(TextureCache textures) => this.textures = textures;

    /// <summary>What the last camera drew, for the benchmark and the statistics overlay.</summary>
    public int DrawCalls { get; private set; }
    public int CulledRenderers { get; private set; }
    public int StaticBatchCount => batches.Count;
    public int LightsUsed { get; private set; }

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }

    public unsafe void Initialize()
    {
        programs[0] = new LitProgram(glossy: false, spots: false);
        programs[1] = new LitProgram(glossy: true, spots: false);
        depthShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        depthMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        // unlit surfaces (a night sky, a glowing sign) get a program of their own: a software rasterizer works
        // through both sides of a branch, so one lit program would light their every pixel for nothing
        unlitShader = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.UnlitFragment);
        unlitMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        unlitMaterial.Shader = unlitShader;
        locUnlitEmission = Raylib_cs.Raylib.GetShaderLocation(unlitShader, "uEmission");
        locUnlitTiling = Raylib_cs.Raylib.GetShaderLocation(unlitShader, "uTiling");
        locUnlitScale = Raylib_cs.Raylib.GetShaderLocation(unlitShader, "uScale");
        for (int i = 0; i < primitives.Length; i++)
            primitives[i] = GpuMesh.Upload(PrimitiveMeshes.Get((PrimitiveShape)i));
    }

    /// <summary>Clears as the camera asks and draws its view into the bound target.</summary>
    public void DrawCamera(Camera camera, RenderWorld world, int width, int height)
    {
        DrawCalls = 0;
        CulledRenderers = 0;
        float aspect = width / (float)Math.Max(1, height);
        Clear(camera);
        RebuildBatchesIfNeeded(world);

        var t = camera.Transform;
        var position = t.Position;
        frustum.Set(camera, aspect);
        rooms.Update(world, position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, frustum);
        var eye = GpuMesh.ToDevice(position);
        View = Raymath.MatrixLookAt(eye, eye + GpuMesh.ToDevice(t.Forward), GpuMesh.ToDevice(t.Up));
        Projection = Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClip, camera.FarClip);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms(world, position);
        // the window leaves blending on between frames; this renderer's own note of it starts from there
        blending = true;
        // opaque surfaces cover what is behind them: blending them would only read the picture back for nothing
        SetBlending(false);

        int mask = camera.CullingMask;
        var mirror = GpuMesh.MirrorOnly;
        nearFirst.Viewer = position;
        InsertionSort(batches, nearFirst);
        DrawBatchDepth(mask, mirror);
        for (int i = 0; i < batches.Count; i++)
        {
            var entry = batches[i];
            if (!entry.Visible)
                continue;
            var m = entry.Batch.Mesh;
            DrawMesh(entry.Mesh, entry.Batch.Material, Color.White, 0f, Vector3.One, mirror, m.BoundsMin, m.BoundsMax);
        }
        // the batches are most of the frame's pixels: the rasterizer shades them while the rest is submitted,
        // which pays when much is left to submit (last frame's count tells) and costs a hand-over when little is
        if (lastSeparateDraws >= FlushBeforeSeparateDraws)
            DeviceFlush.Now();
        int batchDraws = DrawCalls;

        transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (StaticBatcher.IsBatched(r) || (mask & (1 << r.SceneObject.Layer)) == 0)
                continue;
            var localToWorld = r.Transform.LocalToWorld;
            PrimitiveMeshes.LocalBounds(r.Shape, out var lmin, out var lmax);
            ViewFrustum.TransformBounds(lmin, lmax, localToWorld, out var min, out var max);
            if (!InView(min, max, r.Material))
            {
                CulledRenderers++;
                continue;
            }
            if (r.Material is { Transparent: true })
            {
                transparent.Add(r);
                continue;
            }
            // an opaque material tinted see-through (a fading object) still blends over what is behind it
            SetBlending(r.EffectiveColor.A < 1f);
            DrawRenderer(r, localToWorld, min, max);
        }
        SetBlending(true);

        if (transparent.Count > 0)
        {
            transparentOrder.Viewer = position;
            InsertionSort(transparent, transparentOrder);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var localToWorld = transparent[i].Transform.LocalToWorld;
                PrimitiveMeshes.LocalBounds(transparent[i].Shape, out var lmin, out var lmax);
                ViewFrustum.TransformBounds(lmin, lmax, localToWorld, out var min, out var max);
                DrawRenderer(transparent[i], localToWorld, min, max);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        var sprite = camera.GetComponent<CameraSprite>();
        if (sprite != null && sprite.IsActiveAndEnabled && sprite.Texture != null)
            DrawSprite(sprite, camera.FieldOfView, aspect);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        lastSeparateDraws = DrawCalls - batchDraws;
    }

    // the draws after the merged meshes in the last frame, and how many make handing the meshes over early pay
    int lastSeparateDraws = int.MaxValue;
    const int FlushBeforeSeparateDraws = 16;

    /// <summary>Sets the camera's matrices for world lines drawn after the scene (debug views), with no depth test.</summary>
    public void BeginWorldLines(Camera camera, int width, int height)
    {
        float aspect = width / (float)Math.Max(1, height);
        var t = camera.Transform;
        var eye = GpuMesh.ToDevice(t.Position);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClip, camera.FarClip));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, eye + GpuMesh.ToDevice(t.Forward), GpuMesh.ToDevice(t.Up)));
        
    }

    /// <summary>
    /// Notes which batches are in view and writes their depth, nearest first and with colour writes off, so the
    /// lit pass that follows (the depth test passes where equal) shades each pixel of the level once.
    /// </summary>
    void DrawBatchDepth(int mask, Matrix4x4 mirror)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        for (int i = 0; i < batches.Count; i++)
        {
            var entry = batches[i];
            var m = entry.Batch.Mesh;
            if ((mask & (1 << entry.Batch.Layer)) == 0)
                entry.Visible = false;
            else if (!(entry.Visible = InView(m.BoundsMin, m.BoundsMax, entry.Batch.Material)))
                CulledRenderers++;
            batches[i] = entry;
            if (entry.Visible)
                Raylib_cs.Raylib.DrawMesh(entry.Mesh, depthMaterial, mirror);
        }
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Whether a box lies in the view, nearer than the fog's end unless its material ignores fog (unlit), and not
    /// wholly inside a room no line of sight from the camera reaches.
    /// </summary>
    bool InView(Vector3 min, Vector3 max, Material? material) =>
        (material is { Unlit: true } || Vector3.DistanceSquared(Vector3.Clamp(viewer, min, max), viewer) <= fogReachSquared)
        && frustum.Intersects(min, max) && !rooms.IsHidden(min, max);

    void SetBlending(bool on)
    {
        if (on == blending)
            return;
        blending = on;
        if (on)
            Rlgl.EnableColorBlend();
        else
            Rlgl.DisableColorBlend();
    }

    static void Clear(Camera camera)
    {
        switch (camera.Clear)
        {
            case CameraClear.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToDevice(camera.Background));
                break;
            case CameraClear.DepthOnly:
                // a clear with colour writes masked off empties only the depth buffer
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    void SetFrameUniforms(RenderWorld world, Vector3 viewer)
    {
        var atmosphere = world.Atmosphere ?? defaultAtmosphere;
        this.viewer = viewer;
        float fogEnd = Math.Max(atmosphere.FogEnd, atmosphere.FogStart + 0.01f);
        fogReachSquared = atmosphere.Fog ? fogEnd * fogEnd : float.PositiveInfinity;
        lights.Select(world.Lights, viewer, frustum);
        LightsUsed = lights.PointCount + lights.SpotCount + (lights.Directional != null ? 1 : 0);

        frameAmbient = Rgb(atmosphere.Ambient);
        var dir = lights.Directional;
        var sunDirection = dir != null ? GpuMesh.ToDevice(dir.Transform.Forward) : -Vector3.UnitY;
        var sunColor = dir != null ? Rgb(dir.Color) * dir.Intensity : Vector3.Zero;

        var points = lights.Points;
        for (int i = 0; i < points.Length; i++)
        {
            var p = GpuMesh.ToDevice(points[i].Transform.Position);
            pointPos[i] = new Vector4(p, points[i].Range);
            pointColor[i] = Rgb(points[i].Color) * points[i].Intensity;
        }
        var spots = lights.Spots;
        for (int i = 0; i < spots.Length; i++)
        {
            var s = spots[i];
            spotPos[i] = new Vector4(GpuMesh.ToDevice(s.Transform.Position), s.Range);
            spotDir[i] = new Vector4(GpuMesh.ToDevice(s.Transform.Forward), MathF.Cos(Math.Clamp(s.SpotAngle, 1f, 179f) * MathF.PI / 360f));
            spotColor[i] = Rgb(s.Color) * s.Intensity;
        }
        pointCount = points.Length;
        spotCount = spots.Length;
        var fog = atmosphere.Fog ? new Vector2(atmosphere.FogStart, fogEnd) : new Vector2(1e9f, 2e9f);
        var eye = GpuMesh.ToDevice(viewer);
        var fogColor = Rgb(atmosphere.FogColor);
        (frameEye, frameSunDirection, frameSunColor, frameFogColor, frameFog) = (eye, sunDirection, sunColor, fogColor, fog);
        for (int i = 0; i < programs.Length; i++)
            programs[i]?.BeginFrame(eye, frameAmbient, sunDirection, sunColor, fogColor, fog);
    }

    LitProgram ProgramFor(bool glossy, bool spots)
    {
        int index = (glossy ? 1 : 0) | (spots ? 2 : 0);
        if (programs[index] is { } made)
            return made;
        var program = programs[index] = new LitProgram(glossy, spots);
        program.BeginFrame(frameEye, frameAmbient, frameSunDirection, frameSunColor, frameFogColor, frameFog);
        return program;
    }

    /// <summary>
    /// Hands the shader only the frame's lights whose reach touches the box about to be drawn, and of those only
    /// the strongest few for shading per pixel: the weaker ones are folded into the draw's ambient term as the
    /// light they give the box's middle, so a room far from a lamp does not pay for it in every pixel and a room
    /// lit by many pays for few. The set is numbered by <see cref="SendLights"/>.
    /// </summary>
    int LightSetFor(Vector3 min, Vector3 max)
    {
        int set = 0;
        int candidates = 0;
        for (int i = 0; i < pointCount; i++)
            if (Touches(pointPos[i], min, max))
            {
                set |= 1 << i;
                candidates++;
            }
        // the weakest lights beyond the budget drop out of the per-pixel set, strongest kept
        while (candidates > LitProgram.PixelPoints)
        {
            int weakest = -1;
            float weakestScore = float.MaxValue;
            for (int i = 0; i < pointCount; i++)
                if ((set & (1 << i)) != 0)
                {
                    float score = Strength(pointPos[i], pointColor[i], min, max);
                    if (score < weakestScore)
                    {
                        weakestScore = score;
                        weakest = i;
                    }
                }
            set &= ~(1 << weakest);
            set |= 1 << (16 + weakest);
            candidates--;
        }
        for (int i = 0; i < spotCount; i++)
            if (Touches(spotPos[i], min, max))
                set |= 1 << (LightSelection.MaxPointLights + i);
        return set;
    }

    static bool HasSpots(int set) => (set & (((1 << LightSelection.MaxSpotLights) - 1) << LightSelection.MaxPointLights)) != 0;

    /// <summary>
    /// Sends a light set to a build: bit i a point light shaded per pixel, bit 16 + i one folded into the ambient
    /// as the light it gives the box's middle, bit <see cref="LightSelection.MaxPointLights"/> + i a spot light.
    /// Nothing is sent when the set is the same as for the build's last draw.
    /// </summary>
    void SendLights(LitProgram program, int set, Vector3 centre)
    {
        if (set == program.UploadedLights)
            return;
        program.UploadedLights = set;
        program.ClearLights();
        var ambient = frameAmbient;
        for (int i = 0; i < pointCount; i++)
        {
            if ((set & (1 << i)) != 0)
                program.AddPoint(pointPos[i], pointColor[i]);
            else if ((set & (1 << (16 + i))) != 0)
                ambient += pointColor[i] * FoldedShare(pointPos[i], centre);
        }
        for (int i = 0; i < spotCount; i++)
            if ((set & (1 << (LightSelection.MaxPointLights + i))) != 0)
                program.AddSpot(spotPos[i], spotDir[i], spotColor[i]);
        program.SendLights(ambient);
    }

    /// <summary>How much a light gives a box: its brightness where it reaches the box's nearest point.</summary>
    static float Strength(Vector4 light, Vector3 color, Vector3 min, Vector3 max)
    {
        var centre = new Vector3(light.X, light.Y, -light.Z);
        var nearest = Vector3.Clamp(centre, min, max);
        float d = Vector3.Distance(nearest, centre);
        return (color.X + color.Y + color.Z) * Falloff(d, light.W);
    }

    /// <summary>
    /// The even light a folded lamp gives: its falloff at the box's middle, times the half that a surface facing
    /// it at random would catch.
    /// </summary>
    static float FoldedShare(Vector4 light, Vector3 centre)
    {
        var position = new Vector3(light.X, light.Y, -light.Z);
        return 0.5f * Falloff(Vector3.Distance(position, centre), light.W);
    }

    // the shader's falloff: zero exactly at the range
    static float Falloff(float d, float range)
    {
        float k = Math.Clamp(1f - d * d / (range * range), 0f, 1f);
        return k * k;
    }

    /// <summary>Whether a light (device position, range in w) reaches a box given in engine space.</summary>
    static bool Touches(Vector4 light, Vector3 min, Vector3 max)
    {
        var centre = new Vector3(light.X, light.Y, -light.Z);
        var nearest = Vector3.Clamp(centre, min, max);
        return Vector3.DistanceSquared(nearest, centre) < light.W * light.W;
    }

    void DrawRenderer(MeshRenderer r, in Matrix4x4 localToWorld, Vector3 min, Vector3 max)
    {
        var scale = new Vector3(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).Length(),
            new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).Length(),
            new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).Length());
        float tiling = r.Material?.Texture != null ? r.Material.TilesPerMetre : 0f;
        DrawMesh(primitives[(int)r.Shape], r.Material, r.EffectiveColor, tiling, scale, GpuMesh.ModelMatrix(localToWorld), min, max);
    }

    /// <summary>Draws a mesh lit by the lights that reach its box (<paramref name="min"/>, <paramref name="max"/>).</summary>
    void DrawMesh(Mesh mesh, Material? m, Color color, float tiling, Vector3 scale, Matrix4x4 model, Vector3 min, Vector3 max)
    {
        if (m is { Unlit: true })
        {
            DrawUnlit(mesh, m, color, tiling, scale, model);
            return;
        }
        float smoothness = m?.Smoothness ?? 0.1f;
        int set = LightSetFor(min, max);
        var program = ProgramFor(smoothness >= LitProgram.GlossyFrom, HasSpots(set));
        SendLights(program, set, (min + max) * 0.5f);
        var texture = m?.Texture != null ? textures.Get(m.Texture) : textures.White;
        program.Draw(mesh, texture, ToDevice(color), m != null ? Rgb(m.Emission) : Vector3.Zero, smoothness, tiling, scale, model);
        DrawCalls++;
    }

    unsafe void DrawUnlit(Mesh mesh, Material m, Color color, float tiling, Vector3 scale, Matrix4x4 model)
    {
        var map = &unlitMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = m.Texture != null ? textures.Get(m.Texture) : textures.White;
        map->Color = ToDevice(color);
        Raylib_cs.Raylib.SetShaderValue(unlitShader, locUnlitEmission, Rgb(m.Emission), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(unlitShader, locUnlitTiling, tiling, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(unlitShader, locUnlitScale, scale, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.DrawMesh(mesh, unlitMaterial, model);
        DrawCalls++;
    }

    void DrawSprite(CameraSprite sprite, float fieldOfView, float aspect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        sprite.GetCorners(fieldOfView, aspect, corners);
        var texture = textures.Get(sprite.Texture!);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = ToDevice(sprite.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(corners[0], 0, 0);
        Vertex(corners[3], 0, 1);
        Vertex(corners[2], 1, 1);
        Vertex(corners[1], 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 p, float u, float v)
        {
            var d = GpuMesh.ToDevice(p);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }
    }

    void RebuildBatchesIfNeeded(RenderWorld world)
    {
        if (world == batchedWorld && world.StaticVersion == batchedVersion)
            return;
        ReleaseBatches();
        var built = StaticBatcher.Build(world.Renderers);
        for (int i = 0; i < built.Count; i++)
            if (built[i].Mesh.VertexCount > 0)
                batches.Add(new BatchEntry { Batch = built[i], Mesh = GpuMesh.Upload(built[i].Mesh) });
        batchedWorld = world;
        batchedVersion = world.StaticVersion;
        // every surface's texture goes up with the level, not in the frame its room first comes into view
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Material?.Texture is { } texture)
                textures.Get(texture);
    }

    void ReleaseBatches()
    {
        for (int i = 0; i < batches.Count; i++)
            Raylib_cs.Raylib.UnloadMesh(batches[i].Mesh);
        batches.Clear();
    }

    /// <summary>
    /// Sorts in place without the delegate a list sort makes per call; the order barely changes between frames,
    /// so this is close to one pass.
    /// </summary>
    static void InsertionSort<T>(List<T> list, IComparer<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static RlColor ToDevice(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public unsafe void Dispose()
    {
        ReleaseBatches();
        for (int i = 0; i < primitives.Length; i++)
            if (primitives[i].VaoId != 0)
                Raylib_cs.Raylib.UnloadMesh(primitives[i]);
        for (int i = 0; i < programs.Length; i++)
            programs[i]?.Dispose();
        if (depthShader.Id != 0)
        {
            depthMaterial.Shader = default;
            Raylib_cs.Raylib.UnloadShader(depthShader);
        }
        if (unlitShader.Id != 0)
        {
            unlitMaterial.Shader = default;
            Raylib_cs.Raylib.UnloadShader(unlitShader);
        }
        unlitShader = default;
        depthShader = default;
    }
}
