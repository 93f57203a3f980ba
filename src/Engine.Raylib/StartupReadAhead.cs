namespace DuskHouse.Engine.Raylib;

/// <summary>
/// What the window's first frames read from disk, started on a worker before the window opens: the window
/// takes a tenth of a second to come up, in the driver, and the fonts are read in that time instead of after.
/// </summary>
public static class StartupReadAhead
{
    public static void Fonts(string contentDirectory) => FontLibrary.ReadAhead(Path.Combine(contentDirectory, "Fonts"));
}
