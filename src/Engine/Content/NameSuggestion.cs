namespace DuskHouse.Engine;

/// <summary>The nearest known name to a misspelt one, for "did you mean" in content errors.</summary>
public static class NameSuggestion
{
    /// <summary>The closest of <paramref name="names"/>, or null when none is close enough to be a typo.</summary>
    public static string? Closest(string wrong, IEnumerable<string> names)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        int allowed = Math.Max(2, wrong.Length / 3);
        foreach (var name in names)
        {
            int d = Distance(wrong.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance || (d == bestDistance && best != null && string.CompareOrdinal(name, best) < 0))
            {
                bestDistance = d;
                best = name;
            }
        }
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>" (did you mean 'x'?)" or nothing.</summary>
    public static string Hint(string wrong, IEnumerable<string> names) =>
        Closest(wrong, names) is { } near ? $" (did you mean '{near}'?)" : "";

    static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
