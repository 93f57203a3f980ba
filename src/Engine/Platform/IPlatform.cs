namespace DuskHouse.Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Headless,
}

/// <summary>What the desktop backend gives the engine: the window, the cursor, the outside world.</summary>
public interface IPlatform
{
    RuntimePlatform Platform { get; }
    bool HasWindow { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool CursorLocked { get; set; }
    bool CursorVisible { get; set; }
    bool Fullscreen { get; set; }

    /// <summary>Hands a checked http or https address to the desktop's opener; never through a shell.</summary>
    bool OpenUrl(Uri url);
}

/// <summary>The platform of a run without a window: remembers what it was told and opens nothing.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public RuntimePlatform Platform => RuntimePlatform.Headless;
    public bool HasWindow => false;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool CursorLocked { get; set; }
    public bool CursorVisible { get; set; } = true;
    public bool Fullscreen { get; set; }
    public List<Uri> OpenedUrls { get; } = new();

    public bool OpenUrl(Uri url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
