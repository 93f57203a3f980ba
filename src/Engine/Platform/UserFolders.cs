namespace DuskHouse.Engine;

/// <summary>The per-user folders of the game, following the XDG base directories on Linux.</summary>
public static class UserFolders
{
    const string AppFolder = "duskhouse";

    /// <summary>Overrides both folders (the --data-dir option).</summary>
    public static string? Override { get; set; }

    public static string Config => Override ?? Path.Combine(Base("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolder);

    public static string Data => Override ?? Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData), AppFolder);

    static string Base(string variable, string homeRelative, Environment.SpecialFolder fallback)
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return xdg;
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, homeRelative);
        }
        return Environment.GetFolderPath(fallback);
    }
}
