namespace CleanAndCook.Platform.Content;

/// <summary>What the loader knows of a behaviour as its scene sets it, for <see cref="IRequiresObjects"/> to ask.</summary>
public sealed class SceneFacts
{
    private readonly IReadOnlyDictionary<string, int> _listLengths;
    private readonly IReadOnlySet<string> _fieldsSet;
    private readonly IReadOnlySet<string> _names;
    private readonly IReadOnlyDictionary<string, int> _childCounts;

    internal SceneFacts(IReadOnlyDictionary<string, int> listLengths, IReadOnlySet<string> fieldsSet, IReadOnlySet<string> names,
        IReadOnlyDictionary<string, int>? childCounts = null)
    {
        _listLengths = listLengths;
        _fieldsSet = fieldsSet;
        _names = names;
        _childCounts = childCounts ?? new Dictionary<string, int>();
    }

    /// <summary>How many elements the scene gives the behaviour's list field <paramref name="field"/>; null when it gives the field none.</summary>
    public int? ListLength(string field) => _listLengths.TryGetValue(field, out int length) ? length : null;

    /// <summary>True when the scene gives the behaviour's field <paramref name="field"/> a value.</summary>
    public bool Sets(string field) => _fieldsSet.Contains(field);

    /// <summary>How many children the object that a lookup of <paramref name="name"/> finds (the first active one) has; null when there is none.</summary>
    public int? ChildCount(string name) => _childCounts.TryGetValue(name, out int count) ? count : null;

    /// <summary>True when an object of the scene is named <paramref name="name"/>.</summary>
    public bool Holds(string name) => _names.Contains(name);
}
