namespace CleanAndCook.Platform.Content;

/// <summary>A list field of a behaviour that its code indexes: the scene must set it with at least <paramref name="Length"/> elements, each of the shape <paramref name="Each"/>.</summary>
/// <param name="Field">The field's name.</param>
/// <param name="Length">The fewest elements the code reads.</param>
/// <param name="Each">What every element (an object) needs, or null.</param>
public sealed record ListNeed(string Field, int Length, ObjectShape? Each = null)
{
    /// <summary>What particular elements need besides <see cref="Each"/>, by index; an index past the list is not checked.</summary>
    public IReadOnlyList<KeyValuePair<int, ObjectShape>> At { get; init; } = [];

    /// <summary>
    /// The object (found by name) whose children, from child <c>Skip</c> on, the code puts over the list's elements in
    /// order, so that the list must name them in that order; or null.
    /// </summary>
    public (string Parent, int Skip)? ChildrenOf { get; init; }
}
