namespace CleanAndCook.Platform.Files;

/// <summary>The names nearest a misspelt one: what a reader most likely meant, never a list longer than a glance takes in.</summary>
public static class NearNames
{
    /// <summary>At most this many names are offered.</summary>
    public const int Most = 3;

    /// <summary>
    /// The names of <paramref name="names"/> nearest <paramref name="found"/> and within a few edits of it (a letter
    /// added, dropped, changed or two swapped; case counts for nothing), at most <see cref="Most"/>.
    /// </summary>
    public static IReadOnlyList<string> To(string found, IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(found);
        ArgumentNullException.ThrowIfNull(names);
        // About one slip in three letters: "biuld" is "build", "nowhere" is no scene at all. Names whose length alone is
        // further off are not measured, nor is a name longer than any typed by hand: a word of 100,000 letters costs nothing.
        if (found.Length > LongestMeasured)
        {
            return [];
        }
        int limit = Math.Max(1, found.Length / 3);
        string lower = found.ToLowerInvariant();
        (string Name, int Distance)[] near = [.. names
            .Where(n => Math.Abs(n.Length - found.Length) <= limit)
            .Select(n => (Name: n, Distance: Distance(lower, n.ToLowerInvariant(), limit)))
            .Where(c => c.Distance <= limit)];
        // The nearest only: one slip away is what was meant, four slips away is a guess.
        int nearest = near.Length == 0 ? 0 : near.Min(c => c.Distance);
        return [.. near.Where(c => c.Distance == nearest).Select(c => c.Name).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).Take(Most)];
    }

    /// <summary>The longest name measured against others; a longer one is near none.</summary>
    public const int LongestMeasured = 100;

    /// <summary>"'a'", "'a' or 'b'", "'a', 'b' or 'c'".</summary>
    public static string Or(IReadOnlyList<string> names, Func<string, string> shown)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(shown);
        return names.Count == 1 ? shown(names[0]) : string.Join(", ", names.Take(names.Count - 1).Select(shown)) + " or " + shown(names[^1]);
    }

    /// <summary>
    /// The end of a message that tells <paramref name="found"/>: "; did you mean 'a' or 'b'?" for the names nearest it,
    /// each as <paramref name="shown"/> writes it (quoted, by default), or a full stop when none is near.
    /// </summary>
    public static string Ending(string found, IEnumerable<string> names, Func<string, string>? shown = null) =>
        To(found, names) is { Count: > 0 } near ? $"; did you mean {Or(near, shown ?? (n => $"'{PrintableText.Piece(n)}'"))}?" : ".";

    /// <summary>
    /// Edits from one to the other, two neighbours swapped counting as one; any count above <paramref name="limit"/>
    /// may be told as <paramref name="limit"/> + 1, as the rows are given up once every cell is past it.
    /// </summary>
    private static int Distance(string a, string b, int limit)
    {
        // Three rows at a time, not the whole table: the two before are all the swap of two neighbours looks back at.
        var before = new int[b.Length + 1];
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            int least = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(previous[j] + 1, current[j - 1] + 1), previous[j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    current[j] = Math.Min(current[j], before[j - 2] + 1);
                }
                least = Math.Min(least, current[j]);
            }
            if (least > limit)
            {
                return limit + 1;
            }
            (before, previous, current) = (previous, current, before);
        }
        return previous[b.Length];
    }
}
