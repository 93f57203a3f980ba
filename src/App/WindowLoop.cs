using DuskHouse.Engine;

namespace DuskHouse.App;

/// <summary>The frame loop in a desktop window.</summary>
public static class WindowLoop
{
    public static int Run(EngineHost host, AppOptions options, InputScript? script, FrameStats stats)
    {
        Console.Error.WriteLine("error: the desktop window is not available in this build; run with --headless");
        return 1;
    }
}
