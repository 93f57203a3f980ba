using System.Numerics;
using DuskHouse.Engine;
using Game.Settings;

namespace Game;

/// <summary>
/// The player's persistent choices and counters, kept in the engine's preference store, plus the game mode
/// picked in this run of the app (not persisted).
/// </summary>
public static class UserSettings
{
    public const string DIFFICULTY_NORMAL = "DifficultyNormalMode";
    public const string DIFFICULTY_DARK = "DifficultyDarkMode";
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string HORIZONTAL_LOOK_SENSTIVITY_GAMEPAD = "HorizontalLookSensitivityGamepad";
    public const string VERTICAL_LOOK_SENSTIVITY_GAMEPAD = "VerticalLookSensitivityGamepad";
    public const string HORIZONTAL_LOOK_SENSTIVITY_TOUCH = "HorizontalLookSensitivityTouch";
    public const string VERTICAL_LOOK_SENSTIVITY_TOUCH = "VerticalLookSensitivityTouch";
    public const string HORIZONTAL_SENSITIVITY_BOOST = "HorizontalSensitivityBoost";
    public const string VERTICAL_SENSITIVITY_BOOST = "VerticalSensitivityBoost";
    public const string HORIZONTAL_SENSITIVITY_BOOST_AFTER = "HorizontalSensitivityBoostAfter";
    public const string VERTICAL_SENSITIVITY_BOOST_AFTER = "VerticalSensitivityBoostAfter";
    public const string EXTRA_LOCKS = "ExtraLocks";
    public const string ATTEMPTS = "Attempts";
    public const string RATE_US = "RateUs";
    public const string RATE_US_STATE = "RateUsState";
    public const string CAPTIONS = "Captions";

    /// <summary>Declared for the tutorial; nothing is stored under it while the tutorial is switched off.</summary>
    public const string TUTORIAL_FINISHED = "TutorialFinished";

    public const float DEFAULT_MUSIC_VOLUME = 0.5f;

    public enum ERateUsState
    {
        NotSet = 0,
        Set = 1,
        Postponed = 2,
        Completed = 3,
    }

    // per thread like the host it belongs to, so tests running side by side each have their own run
    [ThreadStatic] static EGameMode m_GameMode;

    /// <summary>The mode last picked on the start screen in this run; <see cref="EGameMode.NotSet"/> at launch.</summary>
    public static EGameMode GameMode
    {
        get => m_GameMode;
        set => m_GameMode = value;
    }

    /// <summary>
    /// The host's preference store. A host without one gets the per-user store, registered as a system so it
    /// saves itself shortly after changes and at quit.
    /// </summary>
    public static PreferenceStore Store
    {
        get
        {
            var host = EngineHost.Require;
            var store = host.Preferences;
            if (store == null)
            {
                store = new PreferenceStore(PreferenceStore.DefaultPath(null));
                host.UsePreferences(store);
            }
            return store;
        }
    }

    // ---- difficulty ----

    public static EDifficulty GetDifficulty() => GameMode switch
    {
        EGameMode.Normal => ReadDifficulty(DIFFICULTY_NORMAL, EDifficulty.Easy),
        EGameMode.Dark => ReadDifficulty(DIFFICULTY_DARK, EDifficulty.Normal),
        EGameMode.NotSet => EDifficulty.DEBUG,
        _ => EDifficulty.Easy,
    };

    // a number that is no difficulty reads as the mode's default; DEBUG is what a level opened directly stores
    static EDifficulty ReadDifficulty(string key, EDifficulty defaultValue)
    {
        int stored = Store.GetInt(key, (int)defaultValue);
        return stored is >= (int)EDifficulty.Practice and <= (int)EDifficulty.Hard or (int)EDifficulty.DEBUG ? (EDifficulty)stored : defaultValue;
    }

    /// <summary>Stores the difficulty of the current mode; with no mode chosen nothing is stored.</summary>
    public static void SetDifficulty(EDifficulty difficulty)
    {
        if (GameMode == EGameMode.Normal)
            Store.SetInt(DIFFICULTY_NORMAL, (int)difficulty);
        else if (GameMode == EGameMode.Dark)
            Store.SetInt(DIFFICULTY_DARK, (int)difficulty);
    }

    /// <summary>Puts both modes back to their default difficulty; every start-screen visit does this.</summary>
    public static void ResetDifficulties()
    {
        Store.SetInt(DIFFICULTY_NORMAL, (int)EDifficulty.Easy);
        Store.SetInt(DIFFICULTY_DARK, (int)EDifficulty.Normal);
    }

    // ---- look ----

    /// <summary>
    /// The gamepad pair while a joystick is connected, else the touch pair; (0, 0) means unset. A stored value
    /// reads within 0 and the top of that scheme's slider.
    /// </summary>
    public static Vector2 GetLookSensitivity()
    {
        bool gamepad = ControlScheme.IsJoystickConnected();
        var store = Store;
        var x = store.GetFloat(gamepad ? HORIZONTAL_LOOK_SENSTIVITY_GAMEPAD : HORIZONTAL_LOOK_SENSTIVITY_TOUCH, 0f);
        var y = store.GetFloat(gamepad ? VERTICAL_LOOK_SENSTIVITY_GAMEPAD : VERTICAL_LOOK_SENSTIVITY_TOUCH, 0f);
        if (x == 0f && y == 0f)
            return Vector2.Zero;
        var max = SettingsManager.Instance.GameSettings.GetSensitivity().Max;
        return new Vector2(InRange(x, 0f, max.X, 0f), InRange(y, 0f, max.Y, 0f));
    }

    public static void SetLookSensitivity(Vector2 sensitivity)
    {
        var store = Store;
        store.SetFloat(ControlScheme.IsJoystickConnected() ? HORIZONTAL_LOOK_SENSTIVITY_GAMEPAD : HORIZONTAL_LOOK_SENSTIVITY_TOUCH, sensitivity.X);
        store.SetFloat(ControlScheme.IsJoystickConnected() ? VERTICAL_LOOK_SENSTIVITY_GAMEPAD : VERTICAL_LOOK_SENSTIVITY_TOUCH, sensitivity.Y);
    }

    /// <summary>The gamepad look boost; a negative component means unset. A stored value reads within its slider's range.</summary>
    public static Vector2 GetSensitivityBoost()
    {
        var store = Store;
        float x = store.GetFloat(HORIZONTAL_SENSITIVITY_BOOST, -1f), y = store.GetFloat(VERTICAL_SENSITIVITY_BOOST, -1f);
        if (x < 0f && y < 0f)
            return new Vector2(-1f, -1f);
        var gamepad = SettingsManager.Instance.GameSettings.Player.GamepadSettings;
        return new Vector2(Unset(x) ? -1f : InRange(x, gamepad.HorizontalLookAssistant.SpeedBoostRange),
            Unset(y) ? -1f : InRange(y, gamepad.VerticalLookAssistant.SpeedBoostRange));
    }

    public static void SetSensitivityBoost(Vector2 boost)
    {
        Store.SetFloat(HORIZONTAL_SENSITIVITY_BOOST, boost.X);
        Store.SetFloat(VERTICAL_SENSITIVITY_BOOST, boost.Y);
    }

    /// <summary>Seconds of held deflection before the boost; a negative component means unset. A stored value reads within its slider's range.</summary>
    public static Vector2 GetSensitivityBoostAfter()
    {
        var store = Store;
        float x = store.GetFloat(HORIZONTAL_SENSITIVITY_BOOST_AFTER, -1f), y = store.GetFloat(VERTICAL_SENSITIVITY_BOOST_AFTER, -1f);
        if (x < 0f && y < 0f)
            return new Vector2(-1f, -1f);
        var gamepad = SettingsManager.Instance.GameSettings.Player.GamepadSettings;
        return new Vector2(Unset(x) ? -1f : InRange(x, gamepad.HorizontalLookAssistant.SpeedBoostAfterRange),
            Unset(y) ? -1f : InRange(y, gamepad.VerticalLookAssistant.SpeedBoostAfterRange));
    }

    public static void SetSensitivityBoostAfter(Vector2 boostAfter)
    {
        Store.SetFloat(HORIZONTAL_SENSITIVITY_BOOST_AFTER, boostAfter.X);
        Store.SetFloat(VERTICAL_SENSITIVITY_BOOST_AFTER, boostAfter.Y);
    }

    // ---- options ----

    public static bool GetExtraLocks() => Store.GetInt(EXTRA_LOCKS, 0) != 0;

    public static void SetExtraLocks(bool value) => Store.SetInt(EXTRA_LOCKS, value ? 1 : 0);

    /// <summary>Music volume, 0 to 1, whatever the file says.</summary>
    public static float GetMusicVolume() => InRange(Store.GetFloat(MUSIC_VOLUME, DEFAULT_MUSIC_VOLUME), 0f, 1f, DEFAULT_MUSIC_VOLUME);

    public static void SetMusicVolume(float volume) => Store.SetFloat(MUSIC_VOLUME, InRange(volume, 0f, 1f, DEFAULT_MUSIC_VOLUME));

    // ---- counters ----

    /// <summary>Short texts at the bottom of the screen for the sounds the enemy hears and makes; on unless switched off.</summary>
    public static bool GetCaptions() => Store.GetInt(CAPTIONS, 1) != 0;

    public static void SetCaptions(bool value) => Store.SetInt(CAPTIONS, value ? 1 : 0);

    /// <summary>Rounds started over the app's lifetime; never negative.</summary>
    public static int GetAttempts() => Math.Max(0, Store.GetInt(ATTEMPTS, 0));

    /// <summary>Adds to the lifetime count of rounds; this is an increment, not an assignment. The count stops at int.MaxValue.</summary>
    public static void SetAttempts(int attempts) => Store.SetInt(ATTEMPTS, AddCounts(GetAttempts(), attempts));

    /// <summary>The lifetime attempt count at which the rate-us dialog is due; never negative.</summary>
    public static int GetRateUsAttemptsLimit() => Math.Max(0, Store.GetInt(RATE_US, 0));

    /// <summary>
    /// Makes the dialog due after <paramref name="attempts"/> more rounds. From <see cref="ERateUsState.Set"/>
    /// this is a postponement; from any other state it (re)arms the dialog.
    /// </summary>
    public static void SetRateUsAttemptsLimit(int attempts)
    {
        var store = Store;
        store.SetInt(RATE_US, AddCounts(GetAttempts(), attempts));
        SetRateUsState(GetRateUsState() == ERateUsState.Set ? ERateUsState.Postponed : ERateUsState.Set);
    }

    /// <summary>The dialog's state; a number that is no state reads as <see cref="ERateUsState.NotSet"/>.</summary>
    public static ERateUsState GetRateUsState()
    {
        int stored = Store.GetInt(RATE_US_STATE, (int)ERateUsState.NotSet);
        return stored is >= (int)ERateUsState.NotSet and <= (int)ERateUsState.Completed ? (ERateUsState)stored : ERateUsState.NotSet;
    }

    public static void SetRateUsState(ERateUsState state) => Store.SetInt(RATE_US_STATE, (int)state);

    // ---- tutorial ----

    /// <summary>Always true: the tutorial is switched off, so it never counts as pending.</summary>
    public static bool GetIsTutorialFinished() => true;

    /// <summary>Stores nothing while the tutorial is switched off.</summary>
    public static void SetIsTutorialFinished(bool isFinished) { }

    // ---- ranges ----

    static bool Unset(float value) => value < 0f;

    static float InRange(float value, FloatRange range, float fallback = 0f) => InRange(value, range.Min, range.Max, fallback);

    // a file edited by hand may hold anything; the game reads only what its controls could have set
    static float InRange(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, Math.Max(min, max)) : fallback;

    static int AddCounts(int count, int more)
    {
        long sum = (long)count + more;
        return (int)Math.Clamp(sum, 0L, int.MaxValue);
    }
}
