namespace Tetherfall.Platform.Content;

/// <summary>
/// The nearest of the names a designer could have meant, for the hint after an unknown field, type or
/// file: " (did you mean 'speed'?)". Names are compared by edit distance, ignoring case; a name too far
/// from every candidate gets no hint rather than a wild guess.
/// </summary>
public static class DidYouMean
{
    /// <summary>The hint (with its leading space), or "" when nothing is near enough.</summary>
    public static string Hint(string written, IEnumerable<string> candidates)
        => Nearest(written, candidates) is { } near ? $" (did you mean '{near}'?)" : "";

    public static string? Nearest(string written, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        // About one mistake in three letters, and never more than four: a path shares most of its text with every other.
        var allowed = Math.Max(2, Math.Min(written.Length, 12) / 3);
        foreach (var c in candidates.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            if (c == written)
            {
                continue;
            }

            var d = Distance(written.ToLowerInvariant(), c.ToLowerInvariant());
            if (d <= allowed && d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }

        return best;
    }

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }
}
