using System.Globalization;
using DuskHouse.Engine;

namespace Game.Localization;

/// <summary>
/// The texts of one language, by id, read from "Texts/{code}". A file holds one text per line: a decimal id,
/// one space, and the text (kept exactly, possibly empty). Lines starting with '#' are notes for translators.
/// </summary>
public sealed class LocalizationManager
{
    public const string TEXTS_PATH = "Texts/{0}";
    public const string DEFAULT_LANGUAGE = "en";

    // one per host and thread, like the settings: the game has one host, each test builds its own
    [ThreadStatic] static LocalizationManager? m_Instance;

    readonly EngineHost? m_Host;
    readonly Dictionary<int, string> m_Database = new(128);
    string? m_CurrentAsset;
    string? m_CurrentLanguage;

    LocalizationManager(EngineHost? host) => m_Host = host;

    public static LocalizationManager Instance
    {
        get
        {
            var host = EngineHost.Current;
            if (m_Instance == null || !ReferenceEquals(m_Instance.m_Host, host))
                m_Instance = new LocalizationManager(host);
            return m_Instance;
        }
    }

    /// <summary>The code of the language asked for last; null before the first load.</summary>
    public string? CurrentLanguage => m_CurrentLanguage;

    /// <summary>The resource the table came from ("Texts/de"), which differs from the language after a fallback.</summary>
    public string? CurrentAsset => m_CurrentAsset;

    /// <summary>Grows every time the table is rebuilt; labels compare it to know when to look their text up again.</summary>
    public int Version { get; private set; }

    public int Count => m_Database.Count;

    /// <summary>The file code for a system language name as the platform reports it ("German" gives "de").</summary>
    public static string GetLanguageCode(string? systemLanguage) => systemLanguage switch
    {
        "Chinese" or "ChineseSimplified" or "ChineseTraditional" => "cn",
        "Czech" => "cs",
        "French" => "fr",
        "German" => "de",
        "Italian" => "it",
        "Korean" => "ko",
        "Portuguese" => "pt",
        "Russian" => "ru",
        "Spanish" => "es",
        _ => DEFAULT_LANGUAGE,
    };

    public void LoadSystemLanguage() => Load(GetLanguageCode(Application.SystemLanguage));

    /// <summary>Loads a language unless it is the one loaded; a language without a file falls back to English.</summary>
    public void Load(string language)
    {
        if (string.Equals(language, m_CurrentLanguage, StringComparison.Ordinal))
            return;
        var path = string.Format(CultureInfo.InvariantCulture, TEXTS_PATH, language);
        var text = m_Host?.Resources.LoadText(path);
        if (text == null && language != DEFAULT_LANGUAGE)
        {
            Log.Error($"no texts for language '{language}' ({DescribeFile(path)}); showing English");
            path = string.Format(CultureInfo.InvariantCulture, TEXTS_PATH, DEFAULT_LANGUAGE);
            text = m_Host?.Resources.LoadText(path);
        }
        if (text == null)
        {
            Log.Error($"no texts at {DescribeFile(path)}; every text will be empty");
            text = "";
        }
        m_CurrentAsset = path;
        CreateDatabase(text, DescribeFile(path));
        m_CurrentLanguage = language;
    }

    /// <summary>Forgets the loaded language and loads the system's again.</summary>
    public void ReloadLanguage()
    {
        m_CurrentLanguage = null;
        LoadSystemLanguage();
    }

    /// <summary>Rebuilds the table from lines already split.</summary>
    public void CreateDatabase(string[] lines)
    {
        m_Database.Clear();
        for (int i = 0; i < lines.Length; i++)
            AddLine(m_Database, lines[i], "texts", i + 1);
        Version++;
    }

    /// <summary>The text of that id; the empty string for an id of 0 or less or one the table lacks.</summary>
    public string GetText(int key)
    {
        if (key <= 0)
            return "";
        return m_Database.TryGetValue(key, out var text) ? text : "";
    }

    public bool HasText(int key) => m_Database.ContainsKey(key);

    void CreateDatabase(string text, string file)
    {
        m_Database.Clear();
        Parse(text, file, m_Database);
        Version++;
    }

    /// <summary>
    /// Reads a whole text file into <paramref name="into"/>. Any mix of CR and LF ends a line; blank and '#'
    /// lines are skipped; a duplicate id keeps its first text; malformed lines are logged with their line number.
    /// </summary>
    public static void Parse(string text, string file, Dictionary<int, string> into)
    {
        int start = 0;
        int line = 1;
        // a byte-order mark that survived decoding would glue itself to the first id
        if (text.Length > 0 && text[0] == '\uFEFF')
            start = 1;
        for (int i = start; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\r' && text[i] != '\n')
                continue;
            if (i > start)
                AddLine(into, text.Substring(start, i - start), file, line);
            if (i < text.Length && text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                i++;
            line++;
            start = i + 1;
        }
    }

    static void AddLine(Dictionary<int, string> into, string line, string file, int lineNumber)
    {
        if (line.Length == 0 || line[0] == '#' || string.IsNullOrWhiteSpace(line))
            return;
        int space = line.IndexOf(' ');
        if (space <= 0 || !int.TryParse(line.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
        {
            EngineLog.Warning($"{file}:{lineNumber}: not a text line (expected an id, a space and the text); skipped");
            return;
        }
        var value = line.Substring(space + 1);
        if (!into.TryAdd(id, value))
            EngineLog.Warning($"{file}:{lineNumber}: text id {id} appears again; the first one is kept");
    }

    string DescribeFile(string path)
    {
        if (m_Host == null)
            return path;
        return m_Host.Content.Describe(Path.Combine(m_Host.Content.Directory, "Resources", path + ".txt"));
    }
}
