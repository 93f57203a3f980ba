namespace DuskHouse.Engine;

/// <summary>
/// The content folder: Scenes/, Prefabs/, Resources/ and Project/. Every path handed in is checked to stay inside it.
/// </summary>
public sealed class ContentRoot
{
    public ContentRoot(string directory)
    {
        Directory = Path.GetFullPath(directory);
    }

    public string Directory { get; }

    /// <summary>The first "content" folder found beside the executable or above the working directory.</summary>
    public static string FindDefault()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (System.IO.Directory.Exists(Path.Combine(candidate, "Scenes")))
                    return candidate;
            }
        }
        return Path.Combine(System.IO.Directory.GetCurrentDirectory(), "content");
    }

    /// <summary>
    /// Resolves <paramref name="relative"/> (forward slashes, no extension needed) under a subfolder, or null
    /// when it is absent or would leave that subfolder.
    /// </summary>
    public string? Resolve(string subfolder, string relative, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(relative) || relative.IndexOfAny(['\0', '\\', ':']) >= 0 || Path.IsPathRooted(relative))
            return null;
        var baseDir = Path.GetFullPath(Path.Combine(Directory, subfolder));
        var combined = Path.GetFullPath(Path.Combine(baseDir, relative));
        if (!combined.StartsWith(baseDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (File.Exists(combined) && extensions.Length == 0)
            return combined;
        foreach (var ext in extensions)
        {
            var withExt = combined + ext;
            if (File.Exists(withExt))
                return withExt;
        }
        return null;
    }

    /// <summary>A path relative to the content folder, for messages.</summary>
    public string Describe(string fullPath)
    {
        var rel = Path.GetRelativePath(Path.GetDirectoryName(Directory) ?? Directory, fullPath);
        return rel.Replace('\\', '/');
    }
}
