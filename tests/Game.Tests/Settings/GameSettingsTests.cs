/*
 * Checks how the settings asset becomes the GameSettings object the game reads, and what its
 * lookups return. Most tests create a TestHost first, put YAML into its content folder if they
 * need any, and then read SettingsManager.Instance. That order matters because the settings are
 * loaded once per host, so a file written after the first read has no effect. The lookup tests
 * build GameSettings in memory instead and need no asset.
 */
using DuskHouse.Engine;
using Game;
using Game.Settings;

namespace DuskHouse.Game.Tests.Settings;

public class GameSettingsTests
{
    /// <summary>
    /// Runs against the repository's own content folder, so a bad edit to the shipped YAML fails
    /// here. Any logged problem counts, even if the values still look right.
    /// </summary>
    [Fact]
    public void The_shipped_asset_loads_cleanly_with_a_designed_difficulty_table()
    {
        using var t = TestHost.OnGameContent();
        var settings = SettingsManager.Instance.GameSettings;

        Assert.Empty(t.Problems);
        Assert.Equal(5, settings.Attempts);
        Assert.Equal(new[] { EDifficulty.Practice, EDifficulty.Easy, EDifficulty.Normal, EDifficulty.Hard },
            settings.Dificulties!.Select(d => d.Type));
        // The array order was just pinned as Practice to Hard, so comparing each entry with the
        // one before it proves that speed bonus and floor chance never drop as difficulty rises.
        // Equal neighbours pass.
        for (int i = 1; i < settings.Dificulties!.Length; i++)
        {
            Assert.True(settings.Dificulties[i].AISpeedBonus >= settings.Dificulties[i - 1].AISpeedBonus);
            Assert.True(settings.Dificulties[i].CrackingFloorChance >= settings.Dificulties[i - 1].CrackingFloorChance);
        }
        Assert.InRange(settings.Messages!.Length, 5, 8);
        Assert.All(settings.Messages!, m => Assert.True(m.TextID > 0 && m.DisplayTime > 0 && m.Delay > 0));
        Assert.True(settings.Texts.RespawnTextID > 0 && settings.Texts.EnemyKnockedDownTextID > 0);
        Assert.Equal(20f, settings.GetScaryObjectReuseTime(EActivationType.Often));
    }

    [Fact]
    public void A_missing_asset_is_reported_by_file_and_play_goes_on_with_defaults()
    {
        // A scratch host has no settings file, and its constructor has already declared that error
        // as expected. Dispose therefore does not fail the test, while the message can still be
        // found in Problems.
        using var t = new TestHost();
        var settings = SettingsManager.Instance.GameSettings;

        Assert.Contains(t.Problems, p => p.Contains("Resources/Settings/GameSettings.yaml") && p.Contains("missing"));
        Assert.Equal(5, settings.Attempts);
        // The defaults hold no entry for Normal, so the lookup gives null and callers must be
        // ready for it.
        Assert.Null(settings.GetDificultySettings(EDifficulty.Normal));
        Assert.Equal(3f, settings.InteractiveObjects.ScanDistance);
    }

    [Theory]
    [InlineData("attempts: [5\n", 2)]
    [InlineData("attempts: 3\nlives: 4\n", 2)]
    [InlineData("attempts: 3\ndificulties:\n  - type: Nightmare\n", 3)]
    [InlineData("player:\n  walkSpeed: fast\n", 2)]
    // values out of the game's sense are refused like unreadable ones
    [InlineData("attempts: 0\n", 1)]
    [InlineData("attempts: -3\n", 1)]
    [InlineData("attempts: 2147483648\n", 1)]
    [InlineData("player:\n  walkSpeed: 1e30\n", 2)]
    [InlineData("player:\n  walkSpeed: .nan\n", 2)]
    [InlineData("dificulties:\n  - { type: Easy, crackingFloorChance: 2 }\n", 2)]
    [InlineData("dificulties:\n  - { type: 42 }\n", 2)]
    [InlineData("messages:\n  - { textID: 200, delay: -1 }\n", 2)]
    [InlineData("rateUs: {\rdisplayAfter: 5 }\n", 1)]
    public void A_broken_asset_is_reported_with_its_place_and_defaults_are_used(string yaml, int line)
    {
        using var t = new TestHost();
        // Without this declaration the logged error would fail the test when the host is disposed.
        t.ExpectError("GameSettings.yaml:");
        t.Write("Resources/Settings/GameSettings.yaml", yaml);

        var settings = SettingsManager.Instance.GameSettings;

        Assert.Contains(t.Problems, p => p.Contains($"GameSettings.yaml:{line}:"));
        // One bad entry discards the whole file, not just its own line: the row with attempts 3
        // and an unknown key still reads 5 here.
        Assert.Equal(5, settings.Attempts);
        Assert.Equal(4f, settings.Player.WalkSpeed);
    }

    /// <summary>
    /// Covers partial YAML at several depths: a key that is present must not reset the siblings it
    /// leaves out.
    /// </summary>
    [Fact]
    public void Fields_the_asset_leaves_out_keep_their_record_defaults()
    {
        using var t = new TestHost();
        t.Write("Resources/Settings/GameSettings.yaml", """
            dificulties:
              - { type: Hard, aiSpeedBonus: 1 }
            player:
              gamepadSettings:
                verticalLookAssistant: { speedBoostAt: 0.8 }
            """);

        var settings = SettingsManager.Instance.GameSettings;

        var hard = settings.GetDificultySettings(EDifficulty.Hard)!;
        Assert.Equal(60, hard.EnemyRespawnTime);
        Assert.Equal(1f, hard.AISpeedBonus);
        // Only speedBoostAt is given at this depth, so 0.8 comes from the file while the range and
        // the maximum output beside it keep their defaults.
        var vertical = settings.Player.GamepadSettings.VerticalLookAssistant;
        Assert.Equal(0.8f, vertical.SpeedBoostAt);
        Assert.Equal(new FloatRange(0f, 10f), vertical.SpeedBoostRange);
        Assert.Equal(500f, vertical.MaxOutput);
        // The player section exists in the file but says nothing about the touchpad, whose default
        // must survive.
        Assert.Equal(new System.Numerics.Vector2(50f, 50f), settings.Player.TouchpadLookSensitivity.Max);
    }

    [Fact]
    public void Lookups_take_the_first_matching_entry_and_tolerate_gaps()
    {
        // Two entries share the type Easy, and comparing by reference shows that the earlier one
        // wins.
        var first = new DificultySettings { Type = EDifficulty.Easy, LabelID = 1 };
        var settings = new GameSettings
        {
            Dificulties = [first, new DificultySettings { Type = EDifficulty.Easy, LabelID = 2 }],
            ScaryActivations = [new ScaryObjectActivation { Type = EActivationType.Rare, ReuseTime = 90f }],
        };

        Assert.Same(first, settings.GetDificultySettings(EDifficulty.Easy));
        Assert.Null(settings.GetDificultySettings(EDifficulty.Hard));
        Assert.Equal(90f, settings.GetScaryObjectReuseTime(EActivationType.Rare));
        // A type without an entry gives a reuse time of 0 instead of an exception.
        Assert.Equal(0f, settings.GetScaryObjectReuseTime(EActivationType.Often));
        // The same Rare lookup gave 90 a moment ago. With the arrays set to null it must give 0,
        // and the difficulty lookup null.
        settings.ScaryActivations = null;
        settings.Dificulties = null;
        Assert.Equal(0f, settings.GetScaryObjectReuseTime(EActivationType.Rare));
        Assert.Null(settings.GetDificultySettings(EDifficulty.Easy));
    }

    [Fact]
    public void Plugging_in_a_gamepad_switches_sensitivity_and_tutorial_records_at_the_next_call()
    {
        using var t = new TestHost();
        var movementTouch = new TutorialData { Type = ETutorialType.Movement, DescriptionID = 400 };
        var movementKeyboard = new TutorialData { Type = ETutorialType.Movement, DescriptionID = 420 };
        var settings = new GameSettings
        {
            Tutorial = new TutorialSettings { Data = [movementTouch] },
            TutorialStandalone = new TutorialSettings { Data = [movementKeyboard] },
        };

        // With no gamepad the look values come from the touchpad record, but the tutorial comes
        // from TutorialStandalone rather than Tutorial.
        Assert.Same(settings.Player.TouchpadLookSensitivity, settings.GetSensitivity());
        Assert.Same(movementKeyboard, settings.GetTutorialData(ETutorialType.Movement));

        // The same settings object is asked again after one frame, so the choice has to be made at
        // each call and not when the object is built.
        t.Host.Input.SetGamepadConnected(0, true);
        t.Frames(1);

        Assert.Same(settings.Player.GamepadLookSensitivity, settings.GetSensitivity());
        Assert.Same(movementTouch, settings.GetTutorialData(ETutorialType.Movement));
        // Hide is in neither tutorial list, so the lookup ends in null.
        Assert.Null(settings.GetTutorialData(ETutorialType.Hide));
    }

    [Fact]
    public void The_settings_are_loaded_once_per_host()
    {
        // The inner block disposes the first host before the second is made, so the two never
        // overlap.
        using (var t = new TestHost())
        {
            t.Write("Resources/Settings/GameSettings.yaml", "attempts: 3\n");
            var first = SettingsManager.Instance;
            t.Write("Resources/Settings/GameSettings.yaml", "attempts: 7\n");
            // The file now says 7, but the instance already loaded stays in use, and so does its
            // value of 3.
            Assert.Same(first, SettingsManager.Instance);
            Assert.Equal(3, SettingsManager.Instance.GameSettings.Attempts);
        }
        using var next = new TestHost();
        next.Write("Resources/Settings/GameSettings.yaml", "attempts: 7\n");
        // The new host must load its own file: a cache kept for the whole process would still
        // answer 3.
        Assert.Equal(7, SettingsManager.Instance.GameSettings.Attempts);
    }
}
