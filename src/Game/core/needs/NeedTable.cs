using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;

namespace CleanAndCook.Game.core.needs;

/// <summary>
/// The rows of needed objects and fields that the code of <typeparamref name="TScene"/> declares, in the order its
/// static fields declare them: each lookup's row sits beside the code that looks the name up, and making a row is
/// adding it here.
/// </summary>
internal static class NeedTable<TScene>
    where TScene : Behaviour
{
    private static readonly List<NeededObject> Declared = [];

    /// <summary>The rows declared so far; every row of the type once its static fields are made.</summary>
    public static IReadOnlyList<NeededObject> Rows => Declared;

    /// <summary>The object <paramref name="name"/>, needed when <paramref name="needed"/> holds for the scene.</summary>
    public static NeededObject Object(string name, string when, Func<TScene, SceneFacts, bool> needed) =>
        Add(new NeededObject($"\"{name}\"", when, (s, f) => needed((TScene)s, f) ? [name] : [], name: name));

    /// <summary>The object <paramref name="name"/>, needed when the scene's content makes <paramref name="needed"/> hold, whatever its controller.</summary>
    public static NeededObject Object(string name, string when, Func<SceneFacts, bool> needed) =>
        Add(new NeededObject($"\"{name}\"", when, (_, f) => needed(f) ? [name] : [], name: name));

    /// <summary>The object <paramref name="name"/>, needed by every scene that holds the controller.</summary>
    public static NeededObject Always(string name, string when) => Object(name, "always: " + when, static _ => true);

    /// <summary>A family of names made from a number; <paramref name="names"/> says which a scene needs.</summary>
    public static NeededObject Numbered(string text, string when, Func<int, string> nameOf, Func<TScene, SceneFacts, IEnumerable<int>> names) =>
        Add(new NeededObject(text, when, (s, f) => names((TScene)s, f).Select(nameOf), numbered: nameOf));

    /// <summary>A family of names the scene's row or content gives; <paramref name="names"/> says which a scene needs.</summary>
    public static NeededObject Family(string text, string when, Func<TScene, SceneFacts, IEnumerable<string>> names) =>
        Add(new NeededObject(text, when, (s, f) => names((TScene)s, f)));

    /// <summary>A family of names the code looks up and does without when the scene holds none of them: a row of the table, which the loader does not check.</summary>
    public static NeededObject Unchecked(string text, string when, string? name = null) =>
        Add(new NeededObject(text, "not checked: " + when, static (_, _) => [], name: name));

    /// <summary>The controller's field <paramref name="field"/>, which the scene must set when <paramref name="needed"/> holds.</summary>
    public static NeededObject Field(string field, string when, Func<TScene, bool> needed) =>
        Add(new NeededObject($"field `{field}`", when, (s, _) => needed((TScene)s) ? [field] : [], name: field, isField: true));

    /// <summary>The controller's list field <paramref name="field"/>, which its code indexes: the scene sets it with at least <paramref name="length"/> elements.</summary>
    public static NeededObject List(string field, string when, Func<TScene, SceneFacts, int> length) =>
        Add(new NeededObject($"field `{field}`", when, static (_, _) => [], name: field, length: (s, f) => length((TScene)s, f)));

    /// <summary>Pictures the code loads by a path it makes; <paramref name="pictures"/> says which a scene needs listed in pictures.json.</summary>
    public static NeededObject Pictures(string text, string when, Func<TScene, SceneFacts, IEnumerable<string>> pictures) =>
        Add(new NeededObject(text, when, static (_, _) => [], pictures: (s, f) => pictures((TScene)s, f)));

    /// <summary>The object that holds the controller, which its code takes components from without looking it up.</summary>
    public static NeededObject Own(string when) =>
        Add(new NeededObject("its own object", "always: " + when, static (_, _) => [], isOwn: true));

    // Rows are made only by the static fields of TScene, which the runtime makes once, on one thread.
    private static NeededObject Add(NeededObject row)
    {
        Declared.Add(row);
        return row;
    }
}
