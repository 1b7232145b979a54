namespace CleanAndCook.Platform.Content;

/// <summary>What the loader knows of a behaviour as its scene sets it, for <see cref="IRequiresObjects"/> to ask.</summary>
public sealed class SceneFacts
{
    private readonly IReadOnlyDictionary<string, int> _listLengths;
    private readonly IReadOnlySet<string> _fieldsSet;
    private readonly IReadOnlySet<string> _names;
    private readonly IReadOnlyDictionary<string, IReadOnlyList<string>> _children;

    private readonly IReadOnlyDictionary<string, IReadOnlyList<string>> _listPaths;
    private readonly Func<string, string, IEnumerable<int>> _buttonNumbers;

    internal SceneFacts(IReadOnlyDictionary<string, int> listLengths, IReadOnlySet<string> fieldsSet, IReadOnlySet<string> names,
        IReadOnlyDictionary<string, IReadOnlyList<string>>? children = null, IReadOnlyDictionary<string, IReadOnlyList<string>>? listPaths = null,
        Func<string, string, IEnumerable<int>>? buttonNumbers = null)
    {
        _listPaths = listPaths ?? new Dictionary<string, IReadOnlyList<string>>();
        _buttonNumbers = buttonNumbers ?? ((_, _) => []);
        _listLengths = listLengths;
        _fieldsSet = fieldsSet;
        _names = names;
        _children = children ?? new Dictionary<string, IReadOnlyList<string>>();
    }

    /// <summary>How many elements the scene gives the behaviour's list field <paramref name="field"/>; null when it gives the field none.</summary>
    public int? ListLength(string field) => _listLengths.TryGetValue(field, out int length) ? length : null;

    /// <summary>True when the scene gives the behaviour's field <paramref name="field"/> a value.</summary>
    public bool Sets(string field) => _fieldsSet.Contains(field);

    /// <summary>How many children the object that a lookup of <paramref name="name"/> finds (the first active one) has; null when there is none.</summary>
    public int? ChildCount(string name) => _children.TryGetValue(name, out IReadOnlyList<string>? children) ? children.Count : null;

    /// <summary>The names of the children, in order, of the object that a lookup of <paramref name="name"/> finds; empty when there is none.</summary>
    public IReadOnlyList<string> ChildNames(string name) => _children.TryGetValue(name, out IReadOnlyList<string>? children) ? children : [];

    /// <summary>The object paths the scene gives the behaviour's list field <paramref name="field"/>, in order; empty when it gives none.</summary>
    public IReadOnlyList<string> ListPaths(string field) => _listPaths.TryGetValue(field, out IReadOnlyList<string>? paths) ? paths : [];

    /// <summary>The numbers (`itemno`) of the buttons at or below the object at <paramref name="path"/> that send <paramref name="operation"/>.</summary>
    public IEnumerable<int> ButtonNumbers(string path, string operation) => _buttonNumbers(path, operation);

    /// <summary>True when an object of the scene is named <paramref name="name"/>.</summary>
    public bool Holds(string name) => _names.Contains(name);
}
