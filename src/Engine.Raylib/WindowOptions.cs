namespace DuskHouse.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed class WindowOptions
{
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    public string Title = "Dusk House";
    public bool VSync = true;

    /// <summary>Frames a second the window waits for; 0 or less runs as fast as it can.</summary>
    public int TargetFps = 60;
}
