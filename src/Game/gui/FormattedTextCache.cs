using System.Globalization;

namespace Game.GUI;

/// <summary>
/// Texts filled in with one argument ("Hold {0}", "It's down. You have {0} seconds."), kept once made, so that
/// showing the same prompt again builds no string. Small by nature: one entry per text and argument seen.
/// </summary>
public sealed class FormattedTextCache
{
    readonly Dictionary<(string Format, string Argument), string> m_ByText = new();
    readonly Dictionary<(string Format, int Argument), string> m_ByNumber = new();

    public string Format(string format, string argument)
    {
        if (format.Length == 0)
            return "";
        if (!m_ByText.TryGetValue((format, argument), out var text))
        {
            text = SafeFormat(format, argument);
            m_ByText[(format, argument)] = text;
        }
        return text;
    }

    public string Format(string format, int argument)
    {
        if (format.Length == 0)
            return "";
        if (!m_ByNumber.TryGetValue((format, argument), out var text))
        {
            text = SafeFormat(format, argument.ToString(CultureInfo.CurrentCulture));
            m_ByNumber[(format, argument)] = text;
        }
        return text;
    }

    /// <summary>A translation with a broken placeholder shows as written rather than failing the HUD.</summary>
    static string SafeFormat(string format, string argument)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, argument);
        }
        catch (FormatException)
        {
            Log.ErrorFormat("text \"{0}\" has a broken placeholder", format);
            return format;
        }
    }
}
