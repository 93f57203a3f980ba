using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>Project-wide settings from content/Project/Project.yaml: the first scene, the window's defaults.</summary>
public sealed class ProjectSettings
{
    /// <summary>The scene the game opens on.</summary>
    public string FirstScene = "Example";

    /// <summary>The frame delta of a fixed-step run when --fixed-dt is not given.</summary>
    public float FixedStep = 0.02f;

    public static ProjectSettings Load(ContentRoot content)
    {
        var settings = new ProjectSettings();
        var path = Path.Combine(content.Directory, "Project", "Project.yaml");
        if (!File.Exists(path))
            return settings;
        var display = content.Describe(path);
        var root = SceneBuilder.ReadFile(path, display);
        if (root is YamlMappingNode map)
            new ContentBinder(display, null, null).Bind(settings, map);
        else if (!ContentBinder.IsNull(root))
            throw new ContentException(display, (int)root.Start.Line, (int)root.Start.Column, "expected a mapping of settings");
        return settings;
    }
}
