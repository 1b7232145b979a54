namespace CleanAndCook.Play.Print;

/// <summary>Words the runner puts together.</summary>
public static class Prose
{
    /// <summary>A list as a sentence holds it: "a", "a and b", "a, b and c".</summary>
    public static string And(IReadOnlyList<string> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        return items.Count <= 1 ? string.Concat(items) : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];
    }
}
