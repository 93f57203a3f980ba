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
                host.Preferences = store;
                host.AddSystem(store);
            }
            return store;
        }
    }

    // ---- difficulty ----

    public static EDifficulty GetDifficulty() => GameMode switch
    {
        EGameMode.Normal => (EDifficulty)Store.GetInt(DIFFICULTY_NORMAL, (int)EDifficulty.Easy),
        EGameMode.Dark => (EDifficulty)Store.GetInt(DIFFICULTY_DARK, (int)EDifficulty.Normal),
        EGameMode.NotSet => EDifficulty.DEBUG,
        _ => EDifficulty.Easy,
    };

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

    /// <summary>The gamepad pair while a joystick is connected, else the touch pair; (0, 0) means unset.</summary>
    public static Vector2 GetLookSensitivity() => new(
        Store.GetFloat(ControlScheme.IsJoystickConnected() ? HORIZONTAL_LOOK_SENSTIVITY_GAMEPAD : HORIZONTAL_LOOK_SENSTIVITY_TOUCH, 0f),
        Store.GetFloat(ControlScheme.IsJoystickConnected() ? VERTICAL_LOOK_SENSTIVITY_GAMEPAD : VERTICAL_LOOK_SENSTIVITY_TOUCH, 0f));

    public static void SetLookSensitivity(Vector2 sensitivity)
    {
        var store = Store;
        store.SetFloat(ControlScheme.IsJoystickConnected() ? HORIZONTAL_LOOK_SENSTIVITY_GAMEPAD : HORIZONTAL_LOOK_SENSTIVITY_TOUCH, sensitivity.X);
        store.SetFloat(ControlScheme.IsJoystickConnected() ? VERTICAL_LOOK_SENSTIVITY_GAMEPAD : VERTICAL_LOOK_SENSTIVITY_TOUCH, sensitivity.Y);
    }

    /// <summary>The gamepad look boost; a negative component means unset.</summary>
    public static Vector2 GetSensitivityBoost() =>
        new(Store.GetFloat(HORIZONTAL_SENSITIVITY_BOOST, -1f), Store.GetFloat(VERTICAL_SENSITIVITY_BOOST, -1f));

    public static void SetSensitivityBoost(Vector2 boost)
    {
        Store.SetFloat(HORIZONTAL_SENSITIVITY_BOOST, boost.X);
        Store.SetFloat(VERTICAL_SENSITIVITY_BOOST, boost.Y);
    }

    /// <summary>Seconds of held deflection before the boost; a negative component means unset.</summary>
    public static Vector2 GetSensitivityBoostAfter() =>
        new(Store.GetFloat(HORIZONTAL_SENSITIVITY_BOOST_AFTER, -1f), Store.GetFloat(VERTICAL_SENSITIVITY_BOOST_AFTER, -1f));

    public static void SetSensitivityBoostAfter(Vector2 boostAfter)
    {
        Store.SetFloat(HORIZONTAL_SENSITIVITY_BOOST_AFTER, boostAfter.X);
        Store.SetFloat(VERTICAL_SENSITIVITY_BOOST_AFTER, boostAfter.Y);
    }

    // ---- options ----

    public static bool GetExtraLocks() => Store.GetInt(EXTRA_LOCKS, 0) != 0;

    public static void SetExtraLocks(bool value) => Store.SetInt(EXTRA_LOCKS, value ? 1 : 0);

    /// <summary>Music volume, 0 to 1; callers keep it in range.</summary>
    public static float GetMusicVolume() => Store.GetFloat(MUSIC_VOLUME, DEFAULT_MUSIC_VOLUME);

    public static void SetMusicVolume(float volume) => Store.SetFloat(MUSIC_VOLUME, volume);

    // ---- counters ----

    /// <summary>Short texts at the bottom of the screen for the sounds the enemy hears and makes; on unless switched off.</summary>
    public static bool GetCaptions() => Store.GetInt(CAPTIONS, 1) != 0;

    public static void SetCaptions(bool value) => Store.SetInt(CAPTIONS, value ? 1 : 0);

    /// <summary>Rounds started over the app's lifetime.</summary>
    public static int GetAttempts() => Store.GetInt(ATTEMPTS, 0);

    /// <summary>Adds to the lifetime count of rounds; this is an increment, not an assignment.</summary>
    public static void SetAttempts(int attempts)
    {
        var store = Store;
        store.SetInt(ATTEMPTS, store.GetInt(ATTEMPTS, 0) + attempts);
    }

    /// <summary>The lifetime attempt count at which the rate-us dialog is due.</summary>
    public static int GetRateUsAttemptsLimit() => Store.GetInt(RATE_US, 0);

    /// <summary>
    /// Makes the dialog due after <paramref name="attempts"/> more rounds. From <see cref="ERateUsState.Set"/>
    /// this is a postponement; from any other state it (re)arms the dialog.
    /// </summary>
    public static void SetRateUsAttemptsLimit(int attempts)
    {
        var store = Store;
        store.SetInt(RATE_US, attempts + GetAttempts());
        SetRateUsState(GetRateUsState() == ERateUsState.Set ? ERateUsState.Postponed : ERateUsState.Set);
    }

    public static ERateUsState GetRateUsState() => (ERateUsState)Store.GetInt(RATE_US_STATE, (int)ERateUsState.NotSet);

    public static void SetRateUsState(ERateUsState state) => Store.SetInt(RATE_US_STATE, (int)state);

    // ---- tutorial ----

    /// <summary>Always true: the tutorial is switched off, so it never counts as pending.</summary>
    public static bool GetIsTutorialFinished() => true;

    /// <summary>Stores nothing while the tutorial is switched off.</summary>
    public static void SetIsTutorialFinished(bool isFinished) { }
}
