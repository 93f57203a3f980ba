using System.Globalization;

namespace DuskHouse.App;

/// <summary>The language codes of --language and the culture each one stands for.</summary>
public static class LanguageCodes
{
    /// <summary>The codes of the languages the game has texts for, in the order the help lists them.</summary>
    public static readonly IReadOnlyList<string> Codes = ["en", "cn", "cs", "fr", "de", "it", "ko", "pt", "ru", "es"];

    /// <summary>The culture of a code (any case; "zh" is taken for "cn"), or null for a code the game does not know.</summary>
    public static CultureInfo? Culture(string code) => code.ToLowerInvariant() switch
    {
        "en" => CultureInfo.GetCultureInfo("en-US"),
        "cn" or "zh" => CultureInfo.GetCultureInfo("zh-CN"),
        "cs" => CultureInfo.GetCultureInfo("cs-CZ"),
        "fr" => CultureInfo.GetCultureInfo("fr-FR"),
        "de" => CultureInfo.GetCultureInfo("de-DE"),
        "it" => CultureInfo.GetCultureInfo("it-IT"),
        "ko" => CultureInfo.GetCultureInfo("ko-KR"),
        "pt" => CultureInfo.GetCultureInfo("pt-PT"),
        "ru" => CultureInfo.GetCultureInfo("ru-RU"),
        "es" => CultureInfo.GetCultureInfo("es-ES"),
        _ => null,
    };
}
