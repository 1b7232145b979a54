using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Game.core.needs;

/// <summary>
/// A row of a pattern's table of what its scenes must hold: an object name (or a family of them) that the pattern
/// looks up, or a field it needs set, as the table writes it, when the pattern needs it, and the names it stands for in
/// one scene, given the scene's controller and what its content sets. The pattern's code looks names up through the
/// row (<see cref="Find(GameHost)"/>), so a lookup cannot be written without the row that has the loader check it.
/// content/README.md holds the same tables.
/// </summary>
public sealed class NeededObject
{
    private readonly string? _name;
    private readonly Func<int, string>? _numbered;
    private readonly Func<Behaviour, SceneFacts, IEnumerable<string>> _names;

    private readonly string _when;
    private readonly Func<Behaviour, SceneFacts, int>? _length;
    private readonly Func<Behaviour, SceneFacts, IEnumerable<string>>? _pictures;

    internal NeededObject(string text, string when, Func<Behaviour, SceneFacts, IEnumerable<string>> names, string? name = null,
        Func<int, string>? numbered = null, bool isField = false, Func<Behaviour, SceneFacts, int>? length = null, bool isOwn = false,
        Func<Behaviour, SceneFacts, IEnumerable<string>>? pictures = null)
    {
        Name = text;
        _when = when;
        _names = names;
        _name = name;
        _numbered = numbered;
        IsField = isField;
        IsOwn = isOwn;
        _length = length;
        _pictures = pictures;
    }

    /// <summary>The object or field, as the table writes it.</summary>
    public string Name { get; }

    /// <summary>When the pattern needs it, and what it needs of each object it stands for.</summary>
    public string When => Shape?.Describe() is { Length: > 0 } shape ? $"{WhenActive}; {(IsList ? "each " : "")}{shape}" : WhenActive;

    private string WhenActive => IsActiveAsItOpens ? _when + "; active as the scene opens, with its parents" : _when;

    /// <summary>True when the row is a field of the controller that the scene must set, not an object it must hold.</summary>
    public bool IsField { get; }

    /// <summary>True when the row is the object that holds the controller, which the code takes components from without a lookup.</summary>
    public bool IsOwn { get; }

    /// <summary>True when the code looks the row's objects up without anything switching them on first: each is active as the scene opens.</summary>
    public bool IsActiveAsItOpens { get; private set; }

    /// <summary>The row with its objects active as the scene opens; set once, as its static field is made.</summary>
    internal NeededObject ActiveAsItOpens()
    {
        IsActiveAsItOpens = true;
        return this;
    }

    /// <summary>The names of <paramref name="rows"/> that a scene with the controller <paramref name="scene"/> holds active as it opens.</summary>
    public static IEnumerable<string> ActiveAsItOpens(IEnumerable<NeededObject> rows, Behaviour scene, SceneFacts facts) =>
        rows.Where(n => n.IsActiveAsItOpens).SelectMany(n => n.Names(scene, facts));

    /// <summary>True when the row is a list field of the controller that its code indexes (<see cref="Length"/>).</summary>
    public bool IsList => _length is not null;

    /// <summary>What the code needs of each object the row stands for (each element, for a list), or null for nothing more than the object.</summary>
    public ObjectShape? Shape { get; private set; }

    private Func<Behaviour, SceneFacts, ObjectShape?>? _shapeIn;

    /// <summary>The row with the components <paramref name="components"/> that the code takes from each of its objects.</summary>
    internal NeededObject Having(params Type[] components) => Shaped(new ObjectShape { Components = components });

    /// <summary>The row with <paramref name="shape"/>, which it keeps from then on; set once, as its static field is made.</summary>
    internal NeededObject Shaped(ObjectShape shape)
    {
        Shape = shape;
        return this;
    }

    /// <summary>
    /// The row with a shape that depends on the scene (<paramref name="shapeIn"/>, null for none), described in the table
    /// by <paramref name="described"/>; set once, as its static field is made.
    /// </summary>
    internal NeededObject Shaped<TScene>(ObjectShape described, Func<TScene, SceneFacts, ObjectShape?> shapeIn)
        where TScene : Behaviour
    {
        Shape = described;
        _shapeIn = (s, f) => shapeIn((TScene)s, f);
        return this;
    }

    private Func<Behaviour, SceneFacts, string, ObjectShape?>? _shapeOf;

    /// <summary>
    /// The row with a shape for each of its names (<paramref name="shapeOf"/>: the sprites that code sets on each, say),
    /// described in the table by <paramref name="described"/>; set once, as its static field is made.
    /// </summary>
    internal NeededObject ShapedEach<TScene>(ObjectShape described, Func<TScene, SceneFacts, string, ObjectShape?> shapeOf)
        where TScene : Behaviour
    {
        Shape = described;
        _shapeOf = (s, f, name) => shapeOf((TScene)s, f, name);
        return this;
    }

    /// <summary>What the code needs of each object the row stands for in a scene with the controller <paramref name="scene"/>, or null.</summary>
    public ObjectShape? ShapeIn(Behaviour scene, SceneFacts facts) => _shapeIn is null ? Shape : _shapeIn(scene, facts);


    /// <summary>The fewest elements the list of a list row must hold in a scene with the controller <paramref name="scene"/>.</summary>
    public int Length(Behaviour scene, SceneFacts facts) =>
        (_length ?? throw new InvalidOperationException($"The row {Name} of the needed objects is no list."))(scene, facts);

    /// <summary>The names (of objects, or of the field) that a scene with the controller <paramref name="scene"/> needs.</summary>
    public IEnumerable<string> Names(Behaviour scene, SceneFacts facts) => _names(scene, facts);

    /// <summary>The active object of the row's one name.</summary>
    public SceneObject Find(GameHost host) => host.Find(Single);

    /// <summary>The active object of the row's family numbered <paramref name="n"/> ("bowl" and 3: "bowl3").</summary>
    public SceneObject Find(GameHost host, int n) =>
        host.Find(NameOf(n));

    /// <summary>The active object named <paramref name="name"/>, one of the row's family, whose names come from the scene's row or content.</summary>
    public SceneObject Find(GameHost host, string name) => host.Find(name);

    /// <summary>The active object of the row's one name, or false when there is none.</summary>
    public bool TryFind(GameHost host, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => host.TryFind(Single, out found);

    /// <summary>The active object of the row's family numbered <paramref name="n"/>, or false when there is none.</summary>
    public bool TryFind(GameHost host, int n, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => host.TryFind(NameOf(n), out found);

    /// <summary>The active object named <paramref name="name"/>, one of the row's family, or false when there is none.</summary>
    public bool TryFind(GameHost host, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? found) => host.TryFind(name, out found);

    /// <summary>What each object of <paramref name="rows"/> that a scene with the controller <paramref name="scene"/> needs must be like, by name.</summary>
    public static IEnumerable<KeyValuePair<string, ObjectShape>> Shapes(IEnumerable<NeededObject> rows, Behaviour scene, SceneFacts facts) =>
        rows.Where(n => n is { IsField: false, IsList: false })
            .SelectMany(n => n.ShapesIn(scene, facts));

    // A row's one shape is made once, so that the loader tells the objects that lack it for one reason once.
    private IEnumerable<KeyValuePair<string, ObjectShape>> ShapesIn(Behaviour scene, SceneFacts facts)
    {
        ObjectShape? shared = _shapeOf is null ? ShapeIn(scene, facts) : null;
        foreach (string name in Names(scene, facts))
        {
            if ((shared ?? _shapeOf?.Invoke(scene, facts, name)) is { } shape)
            {
                yield return new KeyValuePair<string, ObjectShape>(name, shape);
            }
        }
    }

    /// <summary>The list rows of <paramref name="rows"/> that a scene with the controller <paramref name="scene"/> needs, with their lengths.</summary>
    public static IEnumerable<ListNeed> Lists(IEnumerable<NeededObject> rows, Behaviour scene, SceneFacts facts) =>
        // Rows of one list (the pattern's and a scene's own) ask for the longest of them, and the pattern's shape.
        rows.Where(n => n.IsList).GroupBy(n => n.Single).Select(g => new ListNeed(g.Key, g.Max(n => n.Length(scene, facts)), g.Select(n => n.ShapeIn(scene, facts)).FirstOrDefault(s => s is not null)))
            .Where(l => l.Length > 0);

    /// <summary>The pictures that the rows of <paramref name="rows"/> load by path in a scene with the controller <paramref name="scene"/>.</summary>
    public static IEnumerable<string> Pictures(IEnumerable<NeededObject> rows, Behaviour scene, SceneFacts facts) =>
        rows.Where(n => n._pictures is not null).SelectMany(n => n._pictures!(scene, facts));

    /// <summary>What the object holding a controller <paramref name="scene"/> must be like, by the own row of <paramref name="rows"/>, or null.</summary>
    public static ObjectShape? OwnShape(IEnumerable<NeededObject> rows, Behaviour scene, SceneFacts facts) =>
        rows.FirstOrDefault(n => n.IsOwn)?.ShapeIn(scene, facts);

    /// <summary>The row's one name.</summary>
    public string Single => _name ?? throw new InvalidOperationException($"The row {Name} of the needed objects names no single object.");

    /// <summary>The name numbered <paramref name="n"/> of the row's family.</summary>
    public string NameOf(int n) =>
        (_numbered ?? throw new InvalidOperationException($"The row {Name} of the needed objects names no numbered family."))(n);
}
