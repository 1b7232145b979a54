namespace CleanAndCook.Platform.Content;

/// <summary>
/// What a behaviour needs of an object it finds (by name, or in a list the scene sets) beyond the object itself: how
/// many children it has, which components it carries, what its first children and every child need in turn, and the
/// sprites that code sets on its toolkit sprite. The loader checks it before the scene plays.
/// </summary>
public sealed record ObjectShape
{
    /// <summary>The fewest children the object has; its <see cref="FirstChildren"/> count too.</summary>
    public int Children { get; init; }

    /// <summary>The component kinds the object carries (a box, a mesh, a toolkit sprite...).</summary>
    public IReadOnlyList<Type> Components { get; init; } = [];

    /// <summary>What child 0, 1, ... needs in turn.</summary>
    public IReadOnlyList<ObjectShape> FirstChildren { get; init; } = [];

    /// <summary>What every child needs, or null.</summary>
    public ObjectShape? EveryChild { get; init; }

    /// <summary>Sprite names the code sets on the object's toolkit sprite, which its collection must hold.</summary>
    public IReadOnlyList<string> Sprites { get; init; } = [];

    /// <summary>The number (`itemno`) the object's button must send, which the code takes for the object's own number; or null.</summary>
    public int? Itemno { get; init; }

    /// <summary>
    /// True when the code takes the object with nothing switching it on first (by its place, or by a name it gives it):
    /// it is active as the scene opens, by its own 'active' and its parents'.
    /// </summary>
    public bool Active { get; init; }

    /// <summary>States the code plays on the object's animator, which its states must list.</summary>
    public IReadOnlyList<string> States { get; init; } = [];

    /// <summary>An animator that code plays each of <paramref name="states"/> on, which its states must list.</summary>
    public static ObjectShape Playing(params IReadOnlyList<string> states) => new() { Components = [typeof(Rendering.Animator)], States = states };

    /// <summary>A toolkit sprite that code sets to each of <paramref name="sprites"/>, which its collection must hold.</summary>
    public static ObjectShape Showing(params IReadOnlyList<string> sprites) => new() { Components = [typeof(Toolkit.TkSprite)], Sprites = sprites };

    /// <summary>What the shape asks, in the words of the README's tables ("with a 'box' and child 0"), or empty.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        if (Components.Count > 0)
        {
            parts.Add(string.Join(" and ", Components.Select(c => $"a '{ComponentKey(c)}'")));
        }
        if (Active)
        {
            parts.Add("active as the scene opens");
        }
        int children = Math.Max(Children, FirstChildren.Count);
        if (children > 0)
        {
            parts.Add(children == 1 ? "a child" : $"at least {children} children");
        }
        for (int i = 0; i < FirstChildren.Count; i++)
        {
            if (FirstChildren[i].Describe() is { Length: > 0 } child)
            {
                parts.Add($"child {i} {child}");
            }
        }
        if (EveryChild?.Describe() is { Length: > 0 } every)
        {
            parts.Add($"children each {every}");
        }
        if (Sprites.Count > 0)
        {
            parts.Add($"a toolkit sprite whose collection holds {ContentReader.Quoted(Sprites)}");
        }
        if (States.Count > 0)
        {
            parts.Add($"an animator whose states hold {ContentReader.Quoted(States)}");
        }
        return parts.Count == 0 ? "" : "with " + string.Join(", ", parts);
    }

    /// <summary>The key a scene file gives a component of <paramref name="type"/> by ("box", "mesh", "tksprite"...).</summary>
    public static string ComponentKey(Type type) => ComponentCompiler.ComponentKeyOf(type);
}
