using System.Globalization;
using Game;

public static class StringExtensions
{
    // formats already reported, so a broken translation shown every frame logs once, not every frame
    static readonly HashSet<string> m_ReportedFormats = new(StringComparer.Ordinal);

    public static bool IsNullOrEmpty(this string? str) => string.IsNullOrEmpty(str);

    /// <summary>
    /// Composite formatting ("{0}", "{1}") with the invariant culture; the empty string for an absent format.
    /// A format whose placeholders do not fit the arguments comes back unformatted, logged once.
    /// </summary>
    public static string FormatWith(this string? str, params object?[]? args)
    {
        if (str == null)
            return "";
        if (args == null || args.Length == 0)
            return str;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException e)
        {
            bool first;
            lock (m_ReportedFormats)
                first = m_ReportedFormats.Add(str);
            if (first)
                Log.Error($"text \"{str}\" does not fit its {args.Length} argument(s): {e.Message}");
            return str;
        }
    }
}
