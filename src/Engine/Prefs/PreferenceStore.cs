using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace DuskHouse.Engine;

/// <summary>
/// The player's key-value preferences: int, float and string values under string keys, kept in one JSON file.
/// Changes are saved a second of unscaled time after they are made and at quit. The frame only writes the values
/// into a reused buffer; a pool thread puts the bytes in a file aside and renames it over the old one, so a crash
/// never leaves half a file. A file that cannot be read is moved aside under a name of its own and logged, and the
/// store starts from defaults. Non-finite numbers are never stored.
/// </summary>
public sealed class PreferenceStore : IEngineSystem
{
    /// <summary>Seconds of unscaled time after a change before the store writes itself out.</summary>
    public const float SaveDelay = 1f;

    /// <summary>A preference file larger than this is not one the game wrote: it is moved aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest wait between retries after a save failed.</summary>
    const float MaxRetryDelay = 60f;

    static readonly Comparison<string> Ordinal = string.CompareOrdinal;
    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    // room for every key the game keeps, so a setting changed for the first time in play adds it without growing
    const int KeyRoom = 64;
    readonly Dictionary<string, int> ints = new(KeyRoom, StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(KeyRoom, StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(KeyRoom, StringComparer.Ordinal);
    readonly List<string> sortedKeys = new(KeyRoom);
    readonly ArrayBufferWriter<byte> snapshot = new(4096);
    readonly Utf8JsonWriter json;
    readonly PreferenceFileWriter writer;
    EngineHost? host;
    bool dirty;
    float dirtySince;
    float retryAt;
    int failedSaves;

    // number formatting and escaping build their tables on first use: do that once, at load, not on a save's frame
    static PreferenceStore()
    {
        var warm = new Utf8JsonWriter(new ArrayBufferWriter<byte>(256), WriterOptions);
        warm.WriteStartObject();
        warm.WriteStartObject("int");
        warm.WriteNumber("Int", -2147483648);
        warm.WriteEndObject();
        warm.WriteStartObject("float");
        warm.WriteNumber("Fraction", 0.3f);
        warm.WriteNumber("Small", -1.2345678e-20f);
        warm.WriteNumber("Large", float.MaxValue);
        warm.WriteEndObject();
        warm.WriteStartObject("string");
        warm.WriteString("Escaped", "\"é\u0001\u4e2d");
        warm.WriteEndObject();
        warm.WriteEndObject();
        warm.Flush();
    }

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        writer = new PreferenceFileWriter(filePath);
        json = new Utf8JsonWriter(snapshot, WriterOptions);
        RemoveUnfinishedSave();
        Load();
        // the first snapshot warms this store's writer, so the first save during play costs its frame nothing
        WriteSnapshot();
    }

    public string FilePath { get; }

    /// <summary>True while a change has not yet been handed to a save.</summary>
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

    /// <summary>Stores a float; NaN and infinities are refused with a warning and the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"preference '{key}' cannot hold {value.ToString(CultureInfo.InvariantCulture)}; it keeps its value");
            return;
        }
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
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value)
            return;
        strings[key] = value;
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

    /// <summary>Writes the file now and returns once it is on disk (after any save already under way).</summary>
    public void Save()
    {
        writer.Wait();
        ReportFinishedSave();
        WriteSnapshot();
        dirty = false;
        var problem = writer.WriteNow(snapshot.WrittenMemory);
        if (problem != null)
            SaveFailed(problem);
        else
            failedSaves = 0;
    }

    /// <summary>Waits for a save running in the background, if there is one (tests, quit).</summary>
    public void Flush()
    {
        writer.Wait();
        ReportFinishedSave();
    }

    void IEngineSystem.AfterLateFrame()
    {
        ReportFinishedSave();
        if (!dirty || host == null || writer.IsBusy)
            return;
        // unscaled time: a paused game still saves, and a run under a fixed step saves on the same frame every time
        float now = host.Time.UnscaledTime;
        if (now - dirtySince < SaveDelay || now < retryAt)
            return;
        WriteSnapshot();
        dirty = false;
        writer.Begin(snapshot.WrittenMemory);
    }

    void IEngineSystem.Shutdown()
    {
        Flush();
        if (dirty)
            Save();
        writer.Dispose();
    }

    void MarkDirty()
    {
        if (!dirty)
            dirtySince = host?.Time.UnscaledTime ?? 0f;
        dirty = true;
    }

    void ReportFinishedSave()
    {
        if (!writer.Collect(out var problem))
            return;
        if (problem != null)
            SaveFailed(problem);
        else
            failedSaves = 0;
    }

    // the values stay in memory and are tried again, less and less often, so a full disk does not flood the log
    void SaveFailed(string problem)
    {
        EngineLog.Error($"cannot save preferences to {FilePath}: {problem}");
        failedSaves++;
        float now = host?.Time.UnscaledTime ?? 0f;
        if (!dirty)
            dirtySince = now;
        dirty = true;
        retryAt = now + MathF.Min(MaxRetryDelay, SaveDelay * MathF.Pow(2f, failedSaves));
    }

    // allocation-free once warm: the writer, the buffer and the key list are reused
    void WriteSnapshot()
    {
        snapshot.ResetWrittenCount();
        json.Reset(snapshot);
        json.WriteStartObject();
        json.WriteStartObject("int");
        SortKeys(ints);
        for (int i = 0; i < sortedKeys.Count; i++)
            json.WriteNumber(sortedKeys[i], ints[sortedKeys[i]]);
        json.WriteEndObject();
        json.WriteStartObject("float");
        SortKeys(floats);
        for (int i = 0; i < sortedKeys.Count; i++)
            json.WriteNumber(sortedKeys[i], floats[sortedKeys[i]]);
        json.WriteEndObject();
        json.WriteStartObject("string");
        SortKeys(strings);
        for (int i = 0; i < sortedKeys.Count; i++)
            json.WriteString(sortedKeys[i], strings[sortedKeys[i]]);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    void SortKeys<T>(Dictionary<string, T> map)
    {
        sortedKeys.Clear();
        foreach (var pair in map)
            sortedKeys.Add(pair.Key);
        sortedKeys.Sort(Ordinal);
    }

    // a save killed before its rename leaves the side file; the real file is whole, so the side file goes
    void RemoveUnfinishedSave()
    {
        try
        {
            if (!File.Exists(writer.TempPath))
                return;
            File.Delete(writer.TempPath);
            EngineLog.Info($"removed {writer.TempPath}, left by a save that did not finish");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"cannot remove {writer.TempPath}, left by a save that did not finish: {e.Message}");
        }
    }

    void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            Read(ReadCapped(FilePath));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            MoveAside(e.Message);
        }
    }

    static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var memory = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (memory.Length + read > MaxFileBytes)
                throw new InvalidDataException($"the file is larger than {MaxFileBytes / 1024} KiB");
            memory.Write(chunk, 0, read);
        }
        return memory.ToArray();
    }

    void Read(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            text = text[3..];
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("the file does not hold a JSON object");
        var sections = new HashSet<string>(StringComparer.Ordinal);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (!sections.Add(section.Name))
                throw new JsonException($"'{section.Name}' appears twice");
            // a section of a later version is left alone rather than refused
            if (section.Name is not ("int" or "float" or "string"))
                continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new JsonException($"'{section.Name}' is not an object of values");
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (!keys.Add(entry.Name))
                    throw new JsonException($"'{entry.Name}' appears twice");
                var value = entry.Value;
                if (value.ValueKind == JsonValueKind.Null)
                    continue;
                switch (section.Name)
                {
                    case "int":
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i))
                            throw new JsonException($"'int.{entry.Name}' is not a whole number in range");
                        ints[entry.Name] = i;
                        break;
                    case "float":
                        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !float.IsFinite((float)d))
                            throw new JsonException($"'float.{entry.Name}' is not a finite number in range");
                        floats[entry.Name] = (float)d;
                        break;
                    default:
                        if (value.ValueKind != JsonValueKind.String)
                            throw new JsonException($"'string.{entry.Name}' is not a string");
                        strings[entry.Name] = value.GetString()!;
                        break;
                }
            }
        }
    }

    // the name carries the time and, when that is taken, a number: an earlier corrupt file is never overwritten
    void MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string? lastProblem = null;
        for (int n = 1; n <= 1000; n++)
        {
            var aside = n == 1 ? $"{FilePath}.corrupt-{stamp}" : $"{FilePath}.corrupt-{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                MovedAsidePath = aside;
                EngineLog.Error($"preferences in {FilePath} could not be read ({reason}); moved to {aside}, starting from defaults");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lastProblem = e.Message;
                // another process took the name between the check and the move: try the next one
                if (!File.Exists(aside))
                    break;
            }
        }
        EngineLog.Error($"preferences in {FilePath} could not be read ({reason}) nor moved aside ({lastProblem ?? "no free name"}); starting from defaults");
    }
}
