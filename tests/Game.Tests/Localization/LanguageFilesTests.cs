/*
 * Keeps the ten shipped language files in step with English and with the text ids used by the game
 * settings. Read loads and parses one file into a table of id and text, and the tests compare
 * those tables or look ids up in them. The last test goes through LocalizationManager instead, to
 * check loading and formatting as the game does them.
 */
using System.Text.RegularExpressions;
using Game.Localization;
using Game.Settings;

namespace DuskHouse.Game.Tests.Localization;

/// <summary>Checks the shipped text files against each other and against the settings asset.</summary>
public partial class LanguageFilesTests
{
    static readonly string[] Codes = ["en", "cn", "cs", "fr", "de", "it", "ko", "pt", "ru", "es"];

    public static readonly TheoryData<string> Languages = new(Codes);

    /// <summary>
    /// Matches numbered placeholders with or without a format, such as {0} or {1:0.0}, but not
    /// braces around a word.
    /// </summary>
    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex Placeholder();

    static Dictionary<int, string> Read(TestHost t, string code)
    {
        var table = new Dictionary<int, string>();
        var text = t.Host.Resources.LoadText("Texts/" + code);
        Assert.True(text != null, $"Texts/{code}.txt is missing");
        LocalizationManager.Parse(text!, $"Texts/{code}.txt", table);
        return table;
    }

    /// <summary>
    /// Sorted, so a translation may change the word order: "{1} of {0}" and "{0}: {1}" both give
    /// "{0},{1}". Repeats are kept, so using {0} twice differs from using it once.
    /// </summary>
    static string Placeholders(string text) => string.Join(",", Placeholder().Matches(text).Select(m => m.Value).Order());

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_language_file_has_exactly_the_English_ids_with_the_same_placeholders(string code)
    {
        using var t = TestHost.OnGameContent();
        var english = Read(t, "en");
        var table = Read(t, code);

        Assert.Empty(t.Problems);
        // Comparing the sorted ids finds missing and surplus ones alike, and it must come before
        // the loop, which looks up every id in the English table.
        Assert.Equal(english.Keys.Order(), table.Keys.Order());
        foreach (var (id, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: text {id} is empty");
            Assert.True(Placeholders(english[id]) == Placeholders(text), $"{code}: text {id} has other placeholders than English");
        }
    }

    [Fact]
    public void Every_text_id_the_settings_asset_names_exists_in_every_language()
    {
        using var t = TestHost.OnGameContent();
        var settings = SettingsManager.Instance.GameSettings;
        var ids = new List<int> { settings.Texts.StartTextID, settings.Texts.RespawnTextID, settings.Texts.EnemyKnockedDownTextID };
        foreach (var d in settings.Dificulties!)
            ids.AddRange([d.LabelID, d.DescriptionID]);
        foreach (var m in settings.Messages!)
            ids.Add(m.TextID);
        foreach (var lesson in settings.Tutorial.Data!.Concat(settings.TutorialStandalone.Data!))
            ids.Add(lesson.DescriptionID);
        // An id left at 0 in the settings fails here, before any language is read.
        Assert.All(ids, id => Assert.True(id > 0));

        foreach (var code in Codes)
        {
            var table = Read(t, code);
            // Gathers all the gaps of a language first, so that one failure lists them together.
            var missing = ids.Where(id => !table.ContainsKey(id)).ToList();
            Assert.True(missing.Count == 0, $"{code} lacks {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void The_respawn_and_knock_down_texts_format_with_their_number_in_every_language()
    {
        using var t = TestHost.OnGameContent();
        var texts = SettingsManager.Instance.GameSettings.Texts;
        foreach (var code in Codes)
        {
            LocalizationManager.Instance.Load(code);
            // Proves that the language asked for is the one now loaded, so the texts below are not
            // checked in the previous one.
            Assert.Equal("Texts/" + code, LocalizationManager.Instance.CurrentAsset);
            // The number shows up only if the text has a placeholder and the formatting fills it.
            Assert.Contains("3", LocalizationManager.Instance.GetText(texts.RespawnTextID).FormatWith(3));
            Assert.Contains("45", LocalizationManager.Instance.GetText(texts.EnemyKnockedDownTextID).FormatWith(45));
        }
        Assert.Empty(t.Problems);
    }
}
