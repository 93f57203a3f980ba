/*
 * Checks the player's options, which the static UserSettings class reads from and writes to the
 * preference store of the current host. Each test therefore creates a host before touching
 * UserSettings, and sets GameMode where difficulty matters, because the mode selects the key.
 * Between them the tests pin the defaults of an empty store, the exact key names, the ranges
 * applied when stored values are read, and the counters behind the rate-us prompt. Key names and
 * stored numbers are checked directly in the store, since existing preference files depend on
 * them.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;

namespace DuskHouse.Game.Tests.Settings;

public class UserSettingsTests
{
    /// <summary>
    /// The scratch host starts with an empty preference file, so each row shows the fallback of its
    /// mode. NotSet has a fallback of its own, DEBUG.
    /// </summary>
    [Theory]
    [InlineData(EGameMode.Normal, EDifficulty.Easy)]
    [InlineData(EGameMode.Dark, EDifficulty.Normal)]
    [InlineData(EGameMode.NotSet, EDifficulty.DEBUG)]
    public void A_fresh_install_reads_the_default_difficulty_of_each_mode(EGameMode mode, EDifficulty expected)
    {
        using var t = new TestHost();
        UserSettings.GameMode = mode;

        Assert.Equal(expected, UserSettings.GetDifficulty());
    }

    [Fact]
    public void Difficulty_is_stored_per_mode_under_its_own_key_and_reset_by_the_menu()
    {
        using var t = new TestHost();
        var store = t.Host.Preferences!;

        // With no mode chosen, setting a difficulty must leave both mode keys absent.
        UserSettings.GameMode = EGameMode.NotSet;
        UserSettings.SetDifficulty(EDifficulty.Hard);
        Assert.False(store.HasKey("DifficultyNormalMode") || store.HasKey("DifficultyDarkMode"));

        UserSettings.GameMode = EGameMode.Dark;
        UserSettings.SetDifficulty(EDifficulty.Hard);
        UserSettings.GameMode = EGameMode.Normal;
        UserSettings.SetDifficulty(EDifficulty.Practice);
        // Dark was written before Normal, so finding 3 (Hard) here shows that the later write did
        // not touch it.
        Assert.Equal(3, store.GetInt("DifficultyDarkMode"));
        Assert.Equal(EDifficulty.Practice, UserSettings.GetDifficulty());

        // Reset covers both modes whichever is current, and returns each to its own default: 1 is
        // Easy for Normal mode, 2 is Normal for Dark mode.
        UserSettings.ResetDifficulties();
        Assert.Equal(1, store.GetInt("DifficultyNormalMode"));
        Assert.Equal(2, store.GetInt("DifficultyDarkMode"));
    }

    [Fact]
    public void Unset_options_read_their_defaults()
    {
        using var t = new TestHost();
        UserSettings.GameMode = EGameMode.Normal;

        // The value for "never set" differs by option: zero for look sensitivity, but -1 on both
        // axes for the two boost settings.
        Assert.Equal(Vector2.Zero, UserSettings.GetLookSensitivity());
        Assert.Equal(new Vector2(-1f, -1f), UserSettings.GetSensitivityBoost());
        Assert.Equal(new Vector2(-1f, -1f), UserSettings.GetSensitivityBoostAfter());
        Assert.Equal(0.5f, UserSettings.GetMusicVolume());
        Assert.False(UserSettings.GetExtraLocks());
        Assert.Equal(0, UserSettings.GetAttempts());
        Assert.Equal(UserSettings.ERateUsState.NotSet, UserSettings.GetRateUsState());
        Assert.True(UserSettings.GetIsTutorialFinished());
    }

    /// <summary>
    /// SetAttempts adds its argument to the stored count instead of replacing it, so three calls
    /// with 1 give 3.
    /// </summary>
    [Fact]
    public void The_attempts_counter_adds_up_and_survives_a_restart()
    {
        using var t = new TestHost();
        UserSettings.SetAttempts(1);
        UserSettings.SetAttempts(1);
        UserSettings.SetAttempts(1);
        Assert.Equal(3, UserSettings.GetAttempts());

        var store = t.Host.Preferences!;
        // The second store reads the file on disk, so the values have to be saved before it is
        // opened.
        store.Save();
        var reopened = new PreferenceStore(store.FilePath);
        Assert.Equal(3, reopened.GetInt("Attempts"));
    }

    [Fact]
    public void Options_are_written_under_their_exact_keys()
    {
        using var t = new TestHost();
        var store = t.Host.Preferences!;

        UserSettings.SetExtraLocks(true);
        UserSettings.SetMusicVolume(0.8f);
        // X goes to the horizontal key and Y to the vertical one. The two numbers differ in each
        // pair so that swapped axes would show up.
        UserSettings.SetSensitivityBoost(new Vector2(4f, 2f));
        UserSettings.SetSensitivityBoostAfter(new Vector2(0.3f, 0.6f));
        UserSettings.SetLookSensitivity(new Vector2(20f, 10f));

        // Booleans are kept as integers, with 1 for true.
        Assert.Equal(1, store.GetInt("ExtraLocks"));
        Assert.Equal(0.8f, store.GetFloat("MusicVolume"));
        Assert.Equal(4f, store.GetFloat("HorizontalSensitivityBoost"));
        Assert.Equal(2f, store.GetFloat("VerticalSensitivityBoost"));
        Assert.Equal(0.3f, store.GetFloat("HorizontalSensitivityBoostAfter"));
        Assert.Equal(0.6f, store.GetFloat("VerticalSensitivityBoostAfter"));
        // No gamepad is connected, so look sensitivity goes to the keys ending in Touch.
        Assert.Equal(20f, store.GetFloat("HorizontalLookSensitivityTouch"));
        Assert.Equal(10f, store.GetFloat("VerticalLookSensitivityTouch"));
        Assert.True(UserSettings.GetExtraLocks());
    }

    /// <summary>
    /// Look sensitivity has separate keys per device, and the connected device decides which pair
    /// is used for both reading and writing.
    /// </summary>
    [Fact]
    public void Look_sensitivity_set_on_a_gamepad_is_not_read_back_once_it_is_unplugged()
    {
        using var t = TestHost.OnGameContent();
        t.Host.Input.SetGamepadConnected(0, true);
        t.Frames(1);
        UserSettings.SetLookSensitivity(new Vector2(90f, 60f));
        Assert.Equal(new Vector2(90f, 60f), UserSettings.GetLookSensitivity());
        Assert.Equal(90f, t.Host.Preferences!.GetFloat("HorizontalLookSensitivityGamepad"));

        t.Host.Input.SetGamepadConnected(0, false);
        t.Frames(1);

        // The gamepad's 90 and 60 are still stored under their own keys, but the touch keys were
        // never written, so the unset value zero comes back.
        Assert.Equal(Vector2.Zero, UserSettings.GetLookSensitivity());
    }

    // what a hand-edited file may hold, and what the game reads from it: the ranges its own controls allow
    [Theory]
    [InlineData("Attempts", 2147483647, "attempts after one more round", 2147483647f)]
    [InlineData("Attempts", -5, "attempts", 0f)]
    [InlineData("RateUs", -3, "rate-us limit", 0f)]
    [InlineData("RateUsState", 99, "rate-us state", 0f)]
    [InlineData("DifficultyNormalMode", 42, "normal difficulty", 1f)]
    [InlineData("DifficultyNormalMode", -1, "normal difficulty", 1f)]
    [InlineData("DifficultyNormalMode", 99, "normal difficulty", 99f)]
    [InlineData("MusicVolume", 7f, "music volume", 1f)]
    [InlineData("MusicVolume", -0.5f, "music volume", 0f)]
    [InlineData("HorizontalLookSensitivityTouch", 1e38f, "horizontal look", 50f)]
    [InlineData("VerticalLookSensitivityTouch", -20f, "vertical look", 0f)]
    [InlineData("HorizontalSensitivityBoost", 1e30f, "horizontal boost", 10f)]
    [InlineData("VerticalSensitivityBoost", -1f, "vertical boost", -1f)]
    [InlineData("HorizontalSensitivityBoostAfter", 5f, "horizontal boost after", 1f)]
    public void Stored_values_read_within_the_ranges_the_game_uses(string key, object stored, string what, float expected)
    {
        // Writes the preference file by hand, so the raw value reaches the getters without passing
        // through a setter.
        var file = Path.Combine(Path.GetTempPath(), "duskhouse-settings", Guid.NewGuid().ToString("N"), "preferences.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The store keeps integers and floats in separate sections, so the type of the row's value
        // picks the section: -5 for Attempts becomes {"int": {"Attempts": -5}}.
        var section = stored is int ? "int" : "float";
        // JSON needs a dot as decimal separator, whatever the machine's culture uses.
        var value = Convert.ToString(stored, System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(file, $"{{\"{section}\": {{\"{key}\": {value}}}}}");
        using var t = TestHost.OnGameContent();
        t.Host.Preferences = new PreferenceStore(file);
        // The store must have accepted the file. Had it been moved aside, the getters would return
        // plain defaults and some rows would pass for the wrong reason.
        Assert.Null(t.Host.Preferences.MovedAsidePath);
        UserSettings.GameMode = EGameMode.Normal;

        // Everything is compared as float. 2147483647 rounds to 2147483648 on both sides, so that
        // row still matches, while a sum wrapped round to a negative number would not.
        float read = what switch
        {
            "attempts after one more round" => Increment(),
            "attempts" => UserSettings.GetAttempts(),
            "rate-us limit" => UserSettings.GetRateUsAttemptsLimit(),
            "rate-us state" => (float)UserSettings.GetRateUsState(),
            "normal difficulty" => (float)UserSettings.GetDifficulty(),
            "music volume" => UserSettings.GetMusicVolume(),
            "horizontal look" => UserSettings.GetLookSensitivity().X,
            "vertical look" => UserSettings.GetLookSensitivity().Y,
            "horizontal boost" => UserSettings.GetSensitivityBoost().X,
            "vertical boost" => UserSettings.GetSensitivityBoost().Y,
            "horizontal boost after" => UserSettings.GetSensitivityBoostAfter().X,
            _ => throw new ArgumentException(what),
        };
        Assert.Equal(expected, read);

        // Adds one round to the stored count. Starting from the largest int, the count must stay
        // there.
        static float Increment()
        {
            UserSettings.SetAttempts(1);
            return UserSettings.GetAttempts();
        }
    }

    /// <summary>
    /// The limit is stored as the current attempts plus the argument: with 4 attempts, 10 gives 14
    /// and 15 gives 19. Each call also flips the state, from NotSet to Set, then Postponed, then
    /// Set again.
    /// </summary>
    [Fact]
    public void The_rate_us_limit_counts_from_the_current_attempts_and_toggles_the_postponed_state()
    {
        using var t = new TestHost();
        UserSettings.SetAttempts(4);

        UserSettings.SetRateUsAttemptsLimit(10);
        Assert.Equal(14, UserSettings.GetRateUsAttemptsLimit());
        Assert.Equal(UserSettings.ERateUsState.Set, UserSettings.GetRateUsState());

        UserSettings.SetRateUsAttemptsLimit(15);
        Assert.Equal(19, UserSettings.GetRateUsAttemptsLimit());
        Assert.Equal(UserSettings.ERateUsState.Postponed, UserSettings.GetRateUsState());
        // Pins the number that stands for Postponed in the preference file.
        Assert.Equal(2, t.Host.Preferences!.GetInt("RateUsState"));

        UserSettings.SetRateUsAttemptsLimit(15);
        Assert.Equal(UserSettings.ERateUsState.Set, UserSettings.GetRateUsState());
    }
}
