using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace DuskHouse.Engine.Raylib;

/// <summary>
/// The game's window: it feeds the engine's input, draws each frame the engine describes (cameras, camera
/// effects, debug lines, then the interface) and answers the engine's platform questions.
/// </summary>
public sealed class DesktopWindow : IPlatform, IFrameRenderer, IDisposable
{
    readonly WindowOptions options;
    readonly TextureCache textures = new();
    readonly FontLibrary fonts = new();
    readonly SceneRenderer scene;
    readonly PostEffects post = new();
    readonly InputMapper input = new();
    readonly RaylibPainter painter;
    readonly List<Camera> cameras = new(4);
    RenderTexture2D frame;
    bool cursorLocked;
    bool cursorVisible = true;
    bool disposed;
    string? fontContent;
    EngineHost? lastHost;
    string? pendingShot;
    Scene? shownScene;

    public DesktopWindow(WindowOptions options)
    {
        this.options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // opened hidden and small: the display's size is known only once the window system is up
        Raylib_cs.Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(320, 200, options.Title);
        FitToDisplay();
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.SetWindowMinSize(320, 200);
        // Escape belongs to the game (pause menu), never to closing the window
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        BindEntryPointsSoon();
        textures.Initialize();
        scene = new SceneRenderer(textures);
        scene.Initialize();
        post.Initialize();
        painter = new RaylibPainter(textures, fonts);
        if (options.Fullscreen)
            Fullscreen = true;
        UpdatePainterSize();
    }

    public IPainter2D Painter => painter;

    /// <summary>
    /// Binds the driver library's entry points on a worker while the start screen shows, rather than each at its
    /// first call, which allocated on that frame of play (the first line drawn, the first camera effect). Binding
    /// only resolves addresses, so it changes nothing the game does; one the main thread meets first is bound there.
    /// </summary>
    static void BindEntryPointsSoon() => _ = Task.Run(() =>
    {
        BindEntryPoints(typeof(Raylib_cs.Raylib));
        BindEntryPoints(typeof(Rlgl));
    });

    static void BindEntryPoints(Type binding)
    {
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", binding.Assembly, null, out var library))
            return;
        var flags = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var method in binding.GetMethods(flags))
        {
            if ((method.Attributes & System.Reflection.MethodAttributes.PinvokeImpl) == 0)
                continue;
            var import = (System.Runtime.InteropServices.DllImportAttribute?)Attribute.GetCustomAttribute(method, typeof(System.Runtime.InteropServices.DllImportAttribute));
            // the binding declares some functions this build of the library lacks; they are never called here
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, import?.EntryPoint ?? method.Name, out _))
                continue;
            try
            {
                System.Runtime.InteropServices.Marshal.Prelink(method);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // bound at its first call after all
            }
        }
    }

    void FitToDisplay()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int dw = Raylib_cs.Raylib.GetMonitorWidth(monitor), dh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowOptions.FitToDisplay(options.Width, options.Height, dw, dh);
        if (w != options.Width || h != options.Height)
            EngineLog.Warning($"a {options.Width}x{options.Height} window does not fit the {dw}x{dh} display; opening it at {w}x{h}");
        Raylib_cs.Raylib.SetWindowSize(w, h);
        if (dw > 0 && dh > 0)
            Raylib_cs.Raylib.SetWindowPosition(Math.Max(0, (dw - w) / 2), Math.Max(0, (dh - h) / 2));
    }

    /// <summary>The window's close button was pressed.</summary>
    public bool ShouldClose => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>The window has the keyboard.</summary>
    public bool IsFocused => Raylib_cs.Raylib.IsWindowFocused();

    /// <summary>The window is minimized: the game counts as paused.</summary>
    public bool IsMinimized => Raylib_cs.Raylib.IsWindowMinimized();

    /// <summary>Statistics of the last frame's main camera, for the benchmark.</summary>
    public int LastDrawCalls { get; private set; }
    public int LastCulled { get; private set; }
    public int StaticBatches => scene.StaticBatchCount;
    public int LastLights { get; private set; }

    // ---- IPlatform ----

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public bool HasWindow => true;
    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();

    public bool CursorLocked
    {
        get => cursorLocked;
        set
        {
            if (cursorLocked == value)
                return;
            cursorLocked = value;
            // a disabled cursor is hidden and gives unbounded relative motion for looking around
            if (value)
                Raylib_cs.Raylib.DisableCursor();
            else
            {
                Raylib_cs.Raylib.EnableCursor();
                if (!cursorVisible)
                    Raylib_cs.Raylib.HideCursor();
            }
        }
    }

    public bool CursorVisible
    {
        get => cursorVisible && !cursorLocked;
        set
        {
            cursorVisible = value;
            if (cursorLocked)
                return;
            if (value)
                Raylib_cs.Raylib.ShowCursor();
            else
                Raylib_cs.Raylib.HideCursor();
        }
    }

    public bool Fullscreen
    {
        get => Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen)
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }
    }

    public bool OpenUrl(Uri url) => Application.OpenWithDesktop(url);

    // ---- frame ----

    /// <summary>Copies this frame's keyboard, mouse and gamepads into <paramref name="devices"/> and handles the window's own keys.</summary>
    public void PumpInput(InputDevices devices)
    {
        input.Pump(devices);
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Fullscreen = !Fullscreen;
    }

    /// <summary>
    /// Draws the frame the host describes and shows it. Needs no input pumped first. The cameras draw into a
    /// picture of <see cref="RenderWorld.RenderScale"/> times the window's size; one pass scales it up to the
    /// window with the main camera's effects, and the interface draws over it at the window's own resolution;
    /// canvases drawn with the camera go into the picture before the scale-up.
    /// </summary>
    public void Render(EngineHost host)
    {
        lastHost = host;
        host.MakeCurrent();
        EnsureFonts(host);
        fonts.FlushPending();
        int w = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        int h = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        UpdatePainterSize();

        var world = host.GetSystem<RenderWorld>();
        float scale = world.RenderScale;
        int sw = Math.Max(1, (int)MathF.Round(w * scale));
        int sh = Math.Max(1, (int)MathF.Round(h * scale));
        EnsureFrame(sw, sh);
        SortCameras(world);

        Raylib_cs.Raylib.BeginDrawing();
        Camera? main = Camera.Main;
        Camera? composite = main != null && main.IsActiveAndEnabled && PostEffects.FoldsIntoComposite(main) ? main : null;
        // a first camera that paints every pixel makes clearing the picture first wasted work
        bool firstClears = cameras.Count > 0 && cameras[0].Clear == CameraClear.SolidColor;
        Raylib_cs.Raylib.BeginTextureMode(frame);
        if (!firstClears)
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            scene.DrawCamera(camera, world, sw, sh);
            if (camera == main || main == null)
            {
                LastDrawCalls = scene.DrawCalls;
                LastCulled = scene.CulledRenderers;
                LastLights = scene.LightsUsed;
            }
            if (camera != composite && PostEffects.HasEffects(camera))
            {
                Raylib_cs.Raylib.EndTextureMode();
                post.Apply(camera, ref frame, sw, sh);
                Raylib_cs.Raylib.BeginTextureMode(frame);
            }
        }

        var debug = host.GetSystem<DebugDraw>();
        if (debug.Lines.Count > 0 && main != null)
        {
            // debug views show colliders and paths through walls
            scene.BeginWorldLines(main, sw, sh);
            var lines = debug.Lines;
            for (int i = 0; i < lines.Count; i++)
                Raylib_cs.Raylib.DrawLine3D(GpuMesh.ToDevice(lines[i].From), GpuMesh.ToDevice(lines[i].To), SceneRenderer.ToDevice(lines[i].Color));
            Rlgl.DrawRenderBatchActive();
        }
        DrawInPicture(host, sw, sh);
        Raylib_cs.Raylib.EndTextureMode();

        // the picture covers the window, so the window needs no clear of its own
        Rlgl.DisableColorBlend();
        post.Composite(frame.Texture, composite, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        painter.ResetClips();
        host.DrawScreen(painter);
        painter.ResetClips();
        Rlgl.DrawRenderBatchActive();
        if (pendingShot != null)
            CaptureScreen(pendingShot);
        pendingShot = null;
        Raylib_cs.Raylib.EndDrawing();
        NoteFirstFrame(host.Scenes.ActiveScene);
    }

    // canvases drawn with the camera: laid out in window pixels, scaled down into the picture
    void DrawInPicture(EngineHost host, int pictureWidth, int pictureHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        var k = new Vector2(pictureWidth / (float)Math.Max(1, painter.Width), pictureHeight / (float)Math.Max(1, painter.Height));
        Rlgl.Scalef(k.X, k.Y, 1f);
        painter.DeviceScale = k;
        painter.ResetClips();
        host.DrawInPicture(painter);
        painter.ResetClips();
        Rlgl.DrawRenderBatchActive();
        painter.DeviceScale = Vector2.One;
        Rlgl.PopMatrix();
    }

    // one line per scene change with the time since the process started: how start-up and loads are measured
    void NoteFirstFrame(Scene active)
    {
        if (ReferenceEquals(active, shownScene))
            return;
        shownScene = active;
        StartupStages.Mark($"{active.Name} shown");
        EngineLog.Info($"first frame of {active.Name} shown {StartupStages.SinceProcessStart():F3} s after the process started");
    }

    /// <summary>
    /// Writes the last frame, interface included, as a PNG: the frame is drawn once more, from the state it was
    /// drawn in, and read back before it is shown.
    /// </summary>
    public void SaveScreenshot(string pngPath)
    {
        if (lastHost == null)
            return;
        pendingShot = pngPath;
        Render(lastHost);
    }

    void CaptureScreen(string pngPath)
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var folder = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        if (!Raylib_cs.Raylib.ExportImage(image, pngPath))
            EngineLog.Warning($"could not write screenshot {pngPath}");
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>Puts the window's own frame pacing back after a run that lifted it.</summary>
    public void RestorePacing()
    {
        Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.VSync)
            Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>Clears and shows an empty frame: the baseline the render benchmarks compare against.</summary>
    public void PresentEmpty()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        Raylib_cs.Raylib.EndDrawing();
    }

    void SortCameras(RenderWorld world)
    {
        cameras.Clear();
        var all = world.Cameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled)
                continue;
            // stable insertion by depth: equal depths keep the order they were enabled in
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].Depth > c.Depth)
                at--;
            cameras.Insert(at, c);
        }
    }

    void EnsureFonts(EngineHost host)
    {
        // compared before anything is combined, so a frame builds no path strings
        if (ReferenceEquals(fontContent, host.Content.Directory))
            return;
        fontContent = host.Content.Directory;
        fonts.Load(Path.Combine(fontContent, "Fonts"), Path.Combine(fontContent, "Resources", "Texts"));
    }

    void EnsureFrame(int w, int h)
    {
        if (frame.Id != 0 && frame.Texture.Width == w && frame.Texture.Height == h)
            return;
        if (frame.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(frame);
        frame = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        Raylib_cs.Raylib.SetTextureFilter(frame.Texture, TextureFilter.Bilinear);
    }

    void UpdatePainterSize()
    {
        painter.Width = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        painter.Height = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (frame.Id != 0)
            Raylib_cs.Raylib.UnloadRenderTexture(frame);
        fonts.Dispose();
        post.Dispose();
        scene.Dispose();
        textures.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
