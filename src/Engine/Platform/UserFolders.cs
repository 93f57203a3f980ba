namespace DuskHouse.Engine;

/// <summary>
/// The per-user folders of the game, following the XDG base directories on Linux. They are always absolute:
/// with no usable home folder they fail with <see cref="UserFolderException"/> rather than fall back to the
/// folder the game was started in.
/// </summary>
public static class UserFolders
{
    const string AppFolder = "duskhouse";

    /// <summary>Overrides both folders (the --data-dir option).</summary>
    public static string? Override { get; set; }

    public static string Config => Override ?? Path.Combine(Base("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData), AppFolder);

    public static string Data => Override ?? Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData), AppFolder);

    /// <summary>
    /// Where work the game can redo is kept to save time (generated textures): the XDG cache folder on Linux,
    /// a "cache" folder beside the data elsewhere and under --data-dir.
    /// </summary>
    public static string Cache => Override != null
        ? Path.Combine(Override, "cache")
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? Path.Combine(Base("XDG_CACHE_HOME", ".cache", Environment.SpecialFolder.LocalApplicationData), AppFolder)
            : Path.Combine(Data, "cache");

    static string Base(string variable, string homeRelative, Environment.SpecialFolder fallback)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // an XDG folder must be an absolute path; a relative one is ignored
            var xdg = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return xdg;
            return Path.Combine(Home(Environment.GetEnvironmentVariable("HOME"), AccountHome()), homeRelative);
        }
        var folder = Environment.GetFolderPath(fallback);
        if (string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder))
            throw new UserFolderException($"there is no per-user folder ({fallback}) to keep preferences and the log in; start with --data-dir DIR");
        return folder;
    }

    /// <summary>
    /// The home folder: HOME when it names a folder that exists, else the account's home folder from the user
    /// database when that exists.
    /// </summary>
    public static string Home(string? home, string? accountHome)
    {
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home))
            return home;
        if (!string.IsNullOrEmpty(accountHome) && Path.IsPathRooted(accountHome) && Directory.Exists(accountHome))
            return accountHome;
        var told = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME is '{home}', which is not a folder";
        throw new UserFolderException($"there is no home folder to keep preferences and the log in ({told}); set HOME or start with --data-dir DIR");
    }

    // the account's entry in /etc/passwd: name:password:uid:gid:gecos:home:shell
    static string? AccountHome()
    {
        try
        {
            var user = Environment.UserName;
            foreach (var line in File.ReadLines("/etc/passwd"))
            {
                var fields = line.Split(':');
                if (fields.Length >= 7 && fields[0] == user)
                    return fields[5];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
