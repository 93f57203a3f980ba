using DuskHouse.Engine;

namespace Game.Settings;

/// <summary>Holds the settings asset, loaded the first time anyone asks for it.</summary>
public sealed class SettingsManager
{
    public const string SETTINGS_PATH = "Settings/GameSettings";

    // one per host and thread: the game has a single host, and each test builds its own on its thread
    [ThreadStatic] static SettingsManager? m_Instance;

    readonly EngineHost? m_Host;

    SettingsManager(EngineHost? host)
    {
        m_Host = host;
        GameSettings = Load(host);
    }

    public static SettingsManager Instance
    {
        get
        {
            var host = EngineHost.Current;
            if (m_Instance == null || !ReferenceEquals(m_Instance.m_Host, host))
                m_Instance = new SettingsManager(host);
            return m_Instance;
        }
    }

    public GameSettings GameSettings { get; set; }

    // a missing or broken asset must not stop the game: say where the fault is and play on the defaults
    static GameSettings Load(EngineHost? host)
    {
        if (host == null)
        {
            Log.Error($"no engine host to load {SETTINGS_PATH} from; using the built-in settings");
            return new GameSettings();
        }
        try
        {
            var settings = host.Resources.Load<GameSettings>(SETTINGS_PATH);
            if (settings != null)
                return settings;
            Log.Error($"{Describe(host)} is missing; using the built-in settings");
        }
        catch (ContentException e)
        {
            Log.Error($"{e.Message}; using the built-in settings");
        }
        return new GameSettings();
    }

    static string Describe(EngineHost host) =>
        host.Content.Describe(Path.Combine(host.Content.Directory, "Resources", SETTINGS_PATH + ".yaml"));
}
