using System.Text.Json;
using System.Text.Json.Nodes;

namespace DuskHouse.Engine;

/// <summary>
/// The player's key-value preferences: int, float and string values under string keys, kept in one JSON file.
/// Changes are saved shortly after they are made and at quit; a save writes a new file aside and renames it over
/// the old one, so a crash never leaves half a file. A file that cannot be read is moved aside and logged, and
/// the store starts from defaults.
/// </summary>
public sealed class PreferenceStore : IEngineSystem
{
    /// <summary>Seconds after a change before the store writes itself out.</summary>
    public const float SaveDelay = 1f;

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    EngineHost? host;
    bool dirty;
    float dirtySince;

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }
    public bool IsDirty => dirty;

    /// <summary>Where a file that could not be read was moved, if that happened at load.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The per-user preference file: $XDG_CONFIG_HOME/duskhouse (or ~/.config), or the platform's equivalent.</summary>
    public static string DefaultPath(string? dataDirectory)
    {
        if (!string.IsNullOrEmpty(dataDirectory))
            return Path.Combine(dataDirectory, "preferences.json");
        return Path.Combine(UserFolders.Config, "preferences.json");
    }

    public void Attach(EngineHost h) => host = h;

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value)
            return;
        ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        strings.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value))
            return;
        floats[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        floats.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value)
            return;
        strings[key] = value ?? "";
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key))
            MarkDirty();
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        MarkDirty();
    }

    /// <summary>Writes the file now: to a temporary file beside it, then renamed over it.</summary>
    public void Save()
    {
        var json = new JsonObject
        {
            ["int"] = ToJson(ints),
            ["float"] = ToJson(floats),
            ["string"] = ToJson(strings),
        };
        var dir = Path.GetDirectoryName(FilePath);
        try
        {
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteTo(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"cannot save preferences to {FilePath}: {e.Message}");
        }
    }

    void IEngineSystem.AfterLateFrame()
    {
        if (dirty && host != null && host.Time.RealtimeSinceStartup - dirtySince >= SaveDelay)
            Save();
    }

    void IEngineSystem.Shutdown()
    {
        if (dirty)
            Save();
    }

    void MarkDirty()
    {
        if (!dirty)
            dirtySince = host?.Time.RealtimeSinceStartup ?? 0f;
        dirty = true;
    }

    static JsonObject ToJson<T>(Dictionary<string, T> map)
    {
        var o = new JsonObject();
        foreach (var key in map.Keys.Order(StringComparer.Ordinal))
            o[key] = JsonValue.Create(map[key]);
        return o;
    }

    void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            Read(root, "int", ints, n => n.GetValue<int>());
            Read(root, "float", floats, n => n.GetValue<float>());
            Read(root, "string", strings, n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            MoveAside(e.Message);
        }
    }

    static void Read<T>(JsonObject root, string section, Dictionary<string, T> into, Func<JsonNode, T> read)
    {
        if (root[section] is not JsonObject values)
            return;
        foreach (var (key, node) in values)
        {
            if (node == null)
                continue;
            try
            {
                into[key] = read(node);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                throw new JsonException($"'{section}.{key}' is not a {typeof(T).Name}", e);
            }
        }
    }

    void MoveAside(string reason)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            MovedAsidePath = aside;
            EngineLog.Error($"preferences in {FilePath} could not be read ({reason}); moved to {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"preferences in {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); starting from defaults");
        }
    }
}
