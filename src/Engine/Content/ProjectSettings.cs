using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>Project-wide settings from content/Project/Project.yaml: the first scene, the window's defaults.</summary>
public sealed class ProjectSettings : IContentChecked
{
    const string FileName = "Project.yaml";

    /// <summary>The scene the game opens on: a file of content/Scenes, named without its extension.</summary>
    [Required] public string FirstScene = "";

    /// <summary>The frame delta of a fixed-step run when --fixed-dt is not given.</summary>
    [Range(0.001, 0.25)] public float FixedStep = 0.02f;

    ContentRoot? m_Content;

    /// <summary>
    /// Reads the project file. A missing file, a missing <see cref="FirstScene"/> or one that names no scene file
    /// is a content error with its place, like any other broken file.
    /// </summary>
    public static ProjectSettings Load(ContentRoot content)
    {
        var settings = new ProjectSettings { m_Content = content };
        var path = Path.Combine(content.Directory, "Project", FileName);
        var display = content.Describe(path);
        if (!File.Exists(path))
            throw new ContentException(display, 0, 0, "the project file is missing; it names the first scene (firstScene: Name)");
        var root = SceneBuilder.ReadFile(path, display);
        var binder = new ContentBinder(display, null, null);
        if (root is YamlMappingNode { Children.Count: > 0 } map)
        {
            binder.Bind(settings, map);
            binder.Check(settings, map, map);
        }
        else if (ContentBinder.IsNull(root) || root is YamlMappingNode)
            throw new ContentException(display, 1, 1, "the project file is empty; it names the first scene (firstScene: Name)");
        else
            throw new ContentException(display, (int)root.Start.Line, (int)root.Start.Column, "expected a mapping of settings");
        return settings;
    }

    void IContentChecked.CheckContent(ContentCheck check)
    {
        if (m_Content != null && m_Content.Resolve("Scenes", FirstScene, ".yaml") == null)
            throw check.Fail($"the first scene '{ContentBinder.Excerpt(FirstScene)}' has no file (content/Scenes/{ContentBinder.Excerpt(FirstScene)}.yaml)", nameof(FirstScene));
    }
}
