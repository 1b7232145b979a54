namespace CleanAndCook.Platform.Content;

/// <summary>
/// What all the scenes of one content folder may expand to together: each scene has caps of its own, and this one
/// keeps many scenes that each keep to theirs from taking all memory between them.
/// </summary>
internal sealed class ContentBudget
{
    /// <summary>The most characters and values all scenes may expand to, counted as each scene counts them; the game's content comes to about 240,000.</summary>
    public const long MaxExpandedSize = 2_000_000;

    private long _expanded;

    /// <summary>True once the content is past <see cref="MaxExpandedSize"/>: no more scenes are expanded.</summary>
    public bool IsSpent => _expanded > MaxExpandedSize;

    /// <summary>Counts <paramref name="amount"/>; false once the whole content is past the cap.</summary>
    public bool Spend(long amount)
    {
        _expanded += amount;
        return !IsSpent;
    }
}
