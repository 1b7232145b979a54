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
        // further off are not measured: a word of 100,000 letters costs nothing.
        int limit = Math.Max(1, found.Length / 3);
        string lower = found.ToLowerInvariant();
        (string Name, int Distance)[] near = [.. names
            .Where(n => Math.Abs(n.Length - found.Length) <= limit)
            .Select(n => (Name: n, Distance: Distance(lower, n.ToLowerInvariant())))
            .Where(c => c.Distance <= limit)];
        // The nearest only: one slip away is what was meant, four slips away is a guess.
        int nearest = near.Length == 0 ? 0 : near.Min(c => c.Distance);
        return [.. near.Where(c => c.Distance == nearest).Select(c => c.Name).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).Take(Most)];
    }

    /// <summary>"'a'", "'a' or 'b'", "'a', 'b' or 'c'".</summary>
    public static string Or(IReadOnlyList<string> names, Func<string, string> shown)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(shown);
        return names.Count == 1 ? shown(names[0]) : string.Join(", ", names.Take(names.Count - 1).Select(shown)) + " or " + shown(names[^1]);
    }

    /// <summary>The end of a message that tells <paramref name="found"/>: "; did you mean 'a' or 'b'?" for the names nearest it, or a full stop when none is near.</summary>
    public static string Ending(string found, IEnumerable<string> names) =>
        To(found, names) is { Count: > 0 } near ? $"; did you mean {Or(near, n => $"'{PrintableText.Piece(n)}'")}?" : ".";

    /// <summary>Edits from one to the other, two neighbours swapped counting as one.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++)
        {
            d[i, 0] = i;
        }
        for (int j = 0; j <= b.Length; j++)
        {
            d[0, j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1])
                {
                    d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
                }
            }
        }
        return d[a.Length, b.Length];
    }
}
