/*
 * Checks how LocalizationManager picks, loads and looks up the texts of a language. A system
 * language name maps to a short code, the code names a file under Resources/Texts, and the file
 * fills a table that GetText reads by id. The manager is a single shared Instance, so each test
 * that loads texts opens a TestHost first and writes the files it needs. The last class goes
 * through Application.SystemCulture instead of passing a code, and so sits in a collection that
 * does not run in parallel.
 */
using System.Globalization;
using DuskHouse.Engine;
using Game.Localization;

namespace DuskHouse.Game.Tests.Localization;

public class LocalizationManagerTests
{
    /// <summary>
    /// Names outside the known set, such as "Japanese", as well as an empty or null name, map to
    /// "en" instead of failing.
    /// </summary>
    [Theory]
    [InlineData("Chinese", "cn")]
    [InlineData("Czech", "cs")]
    [InlineData("French", "fr")]
    [InlineData("German", "de")]
    [InlineData("Italian", "it")]
    [InlineData("Korean", "ko")]
    [InlineData("Portuguese", "pt")]
    [InlineData("Russian", "ru")]
    [InlineData("Spanish", "es")]
    [InlineData("English", "en")]
    [InlineData("Japanese", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void System_languages_map_to_their_file_codes(string? language, string code)
    {
        Assert.Equal(code, LocalizationManager.GetLanguageCode(language));
    }

    [Fact]
    public void A_language_without_a_file_falls_back_to_English_and_says_so()
    {
        using var t = new TestHost();
        // The load below is meant to report this error, so the host is told to expect it
        // beforehand.
        t.ExpectError("no texts for language 'ko'");
        t.Write("Resources/Texts/en.txt", "1 Run\n");

        var manager = LocalizationManager.Instance;
        manager.Load("ko");

        Assert.Equal("Run", manager.GetText(1));
        // CurrentLanguage keeps the code that was asked for, while CurrentAsset names the file
        // that was really read.
        Assert.Equal("ko", manager.CurrentLanguage);
        Assert.Equal("Texts/en", manager.CurrentAsset);
        Assert.Contains(t.Problems, p => p.Contains("'ko'") && p.Contains("Resources/Texts/ko.txt"));
    }

    [Fact]
    public void Loading_the_loaded_language_again_does_nothing_until_a_reload()
    {
        using var t = new TestHost();
        t.Write("Resources/Texts/de.txt", "1 Lauf\n");
        var manager = LocalizationManager.Instance;
        manager.Load("de");
        int version = manager.Version;

        // The file now says "Renn", but "de" is already loaded, so the old text and the same
        // Version show that nothing was read again.
        t.Write("Resources/Texts/de.txt", "1 Renn\n");
        manager.Load("de");
        Assert.Equal("Lauf", manager.GetText(1));
        Assert.Equal(version, manager.Version);

        // Loading another language in between makes "de" a change again, so its file is read anew.
        manager.Load("en");
        manager.Load("de");
        Assert.Equal("Renn", manager.GetText(1));
    }

    [Fact]
    public void Unknown_ids_and_ids_of_zero_or_less_read_as_empty()
    {
        using var t = new TestHost();
        // The file does define 0 and -1, so their empty results come from the rule on ids; only 6
        // is missing from it.
        t.Write("Resources/Texts/en.txt", "0 zero\n-1 minus\n5 five\n");
        var manager = LocalizationManager.Instance;
        manager.Load("en");

        Assert.Equal("five", manager.GetText(5));
        Assert.Equal("", manager.GetText(6));
        Assert.Equal("", manager.GetText(0));
        Assert.Equal("", manager.GetText(-1));
    }

    [Fact]
    public void Building_the_table_from_lines_replaces_the_old_one()
    {
        using var t = new TestHost();
        var manager = LocalizationManager.Instance;
        manager.CreateDatabase(["1 a", "2 b"]);
        // Id 1 must vanish, which shows that the table is replaced and not merged; the malformed
        // line adds nothing.
        manager.CreateDatabase(["2 c", "not a line"]);

        Assert.Equal("", manager.GetText(1));
        Assert.Equal("c", manager.GetText(2));
    }
}

/// <summary>The system culture is one setting for the whole process, so these tests run alone.</summary>
[CollectionDefinition(nameof(SystemCultureCollection), DisableParallelization = true)]
public sealed class SystemCultureCollection;

[Collection(nameof(SystemCultureCollection))]
public class SystemLanguageTests
{
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("zh-CN", "cn")]
    [InlineData("ko-KR", "ko")]
    [InlineData("pt-BR", "pt")]
    [InlineData("ja-JP", "en")]
    public void The_system_language_picks_the_text_file(string culture, string code)
    {
        using var t = new TestHost();
        // Each file holds its own code as text 1, so the text read back tells which file was
        // chosen.
        t.Write($"Resources/Texts/{code}.txt", $"1 {code}\n");
        // The English file is there as a wrong choice to be caught; for ja-JP the write above has
        // already made it.
        if (code != "en")
            t.Write("Resources/Texts/en.txt", "1 en\n");
        var previous = Application.SystemCulture;
        try
        {
            Application.SystemCulture = CultureInfo.GetCultureInfo(culture);
            LocalizationManager.Instance.LoadSystemLanguage();
        }
        finally
        {
            Application.SystemCulture = previous;
        }

        Assert.Equal(code, LocalizationManager.Instance.GetText(1));
        Assert.Equal(code, LocalizationManager.Instance.CurrentLanguage);
    }
}
