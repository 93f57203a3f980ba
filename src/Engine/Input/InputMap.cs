/*
 * Turns YAML text into a dictionary of axis settings keyed by name. Load picks the project's file
 * or falls back to Defaults, which reads a resource embedded in the assembly; both end in the
 * private Parse, as does the public text overload. Parse checks the shape level by level and
 * throws at the first node that doesn't fit, so a caller gets a whole map or an exception.
 */
using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// The named axes and buttons of the game, read from content/Project/Input.yaml ("axes:" mapping names to
/// <see cref="InputAxisSettings"/>). Without that file the desktop defaults built into the engine apply.
/// </summary>
public sealed class InputMap
{
    public const string DefaultResourceName = "DuskHouse.DefaultInput.yaml";

    /// <summary>
    /// Names compare ordinally, so "Fire" and "fire" are two separate axes.
    /// </summary>
    public Dictionary<string, InputAxisSettings> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Where the map came from, for messages.</summary>
    public string Source { get; private set; } = "";

    /// <summary>The project's map, or the built-in defaults when the content folder has none.</summary>
    public static InputMap Load(EngineHost host)
    {
        // The fallback is all or nothing: a resolved file replaces the defaults and is not merged
        // with them.
        var file = host.Content.Resolve("Project", "Input", ".yaml");
        if (file != null)
        {
            var display = host.Content.Describe(file);
            var root = SceneBuilder.ReadFile(file, display);
            return Parse(root, display);
        }
        return Defaults();
    }

    public static InputMap Defaults()
    {
        // GetManifestResourceStream returns null when no resource has this exact name, hence the
        // throw.
        using var stream = typeof(InputMap).Assembly.GetManifestResourceStream(DefaultResourceName)
            ?? throw new InvalidOperationException("the engine was built without its default input map");
        using var reader = new StreamReader(stream);
        const string display = "(built-in) Project/Input.yaml";
        return Parse(SceneBuilder.ReadText(reader.ReadToEnd(), display), display);
    }

    public static InputMap Parse(string text, string display) => Parse(SceneBuilder.ReadText(text, display), display);

    static InputMap Parse(YamlNode root, string display)
    {
        var binder = new ContentBinder(display, null, null);
        var map = new InputMap { Source = display };
        // A null root or "{}" yields a map with no axes, not the defaults.
        if (ContentBinder.IsNull(root) || root is YamlMappingNode { Children.Count: 0 })
            return map;
        if (root is not YamlMappingNode top)
            throw binder.Error(root, "an input map is a mapping with 'axes'");
        foreach (var (k, v) in top.Children)
        {
            var key = ContentBinder.Scalar(k);
            if (key != "axes")
                throw binder.Error(k, $"unknown input map key '{key}' (expected axes)");
            // A bare "axes:" holds a null scalar, not a mapping, so it throws here, whereas an
            // empty root is accepted.
            if (v is not YamlMappingNode axes)
                throw binder.Error(v, "'axes' maps each axis or button name to its sources");
            foreach (var (nameNode, fields) in axes.Children)
            {
                var name = ContentBinder.Scalar(nameNode);
                if (string.IsNullOrWhiteSpace(name))
                    throw binder.Error(nameNode, "an axis needs a name");
                if (map.Axes.ContainsKey(name))
                    throw binder.Error(nameNode, $"axis '{name}' is defined twice");
                if (fields is not YamlMappingNode fieldMap)
                    throw binder.Error(fields, $"axis '{name}' needs its sources (positive, negative, mouse, padAxis...)");
                // Each axis binds into a new object, which starts from the field initializers,
                // such as DeadZone 0.19.
                var settings = new InputAxisSettings();
                binder.Bind(settings, fieldMap);
                map.Axes[name] = settings;
            }
        }
        return map;
    }
}
