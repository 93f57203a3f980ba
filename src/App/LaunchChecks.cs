namespace DuskHouse.App;

/// <summary>
/// Checks the command line against the content and the file system before anything starts, so a wrong name
/// or path is a bad command line with a message that says what would be right.
/// </summary>
public static class LaunchChecks
{
    /// <summary>The scenes a player can name: every content/Scenes/**/*.yaml, as a path without extension.</summary>
    public static List<string> SceneNames(string contentDirectory)
    {
        var scenes = Path.Combine(contentDirectory, "Scenes");
        var names = new List<string>();
        if (Directory.Exists(scenes))
            foreach (var file in Directory.EnumerateFiles(scenes, "*.yaml", SearchOption.AllDirectories))
                names.Add(Path.ChangeExtension(Path.GetRelativePath(scenes, file), null).Replace('\\', '/'));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Null when <paramref name="name"/> is one of <paramref name="scenes"/>, else the problem and the list.</summary>
    public static string? CheckScene(string option, string name, IReadOnlyList<string> scenes)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (string.Equals(scenes[i], name, StringComparison.Ordinal))
                return null;
        var said = name.Length == 0 ? "an empty scene name" : $"'{name}'";
        return $"{option}: {said} is not a scene; the scenes are {string.Join(", ", scenes)}";
    }

    public static string? CheckLanguage(string code) =>
        LanguageCodes.Culture(code) != null ? null : $"--language: '{code}' is not a language code; the codes are {string.Join(", ", LanguageCodes.Codes)}";

    /// <summary>Null when the folder exists or could be made, else why not.</summary>
    public static string? CheckDataDirectory(string directory)
    {
        if (File.Exists(directory))
            return $"--data-dir: '{directory}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(directory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--data-dir: cannot make the folder '{directory}': {e.Message}";
        }
    }
}
