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

    /// <summary>Largest side used when the display reports no size.</summary>
    public const int LargestSide = 8192;

    /// <summary>The window size to open: the one asked for, made no larger than the display and no smaller than 320x200.</summary>
    public static (int Width, int Height) FitToDisplay(int width, int height, int displayWidth, int displayHeight)
    {
        int maxW = displayWidth > 0 ? displayWidth : LargestSide;
        int maxH = displayHeight > 0 ? displayHeight : LargestSide;
        return (Math.Clamp(width, Math.Min(320, maxW), maxW), Math.Clamp(height, Math.Min(200, maxH), maxH));
    }
}
