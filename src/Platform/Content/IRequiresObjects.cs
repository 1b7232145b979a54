namespace CleanAndCook.Platform.Content;

/// <summary>
/// A behaviour whose scene must hold objects by name, and set fields of it, for it to play. When a scene is loaded,
/// the loader makes one of each such behaviour the scene holds (by its constructor without parameters, outside any
/// host), asks it which names and fields it needs given what the scene sets, and reports every name that no object
/// of the scene has and every field the scene leaves empty, before the scene is ever played. (An object the game
/// finds by name must also be active when it is looked up.)
/// </summary>
public interface IRequiresObjects
{
    /// <summary>The names of the objects that a scene holding this behaviour must hold.</summary>
    IEnumerable<string> RequiredObjects(SceneFacts scene);

    /// <summary>The fields of this behaviour that a scene holding it must set.</summary>
    IEnumerable<string> RequiredFields(SceneFacts scene) => [];

    /// <summary>What the objects it finds by name (the first active one of each name, as a lookup finds it) must be like.</summary>
    IEnumerable<KeyValuePair<string, ObjectShape>> RequiredShapes(SceneFacts scene) => [];

    /// <summary>The list fields that its code indexes: how long each must be, and what its elements must be like.</summary>
    IEnumerable<ListNeed> RequiredLists(SceneFacts scene) => [];

    /// <summary>
    /// The names of the objects it finds by name without anything switching them on first (at the scene's start or
    /// finish, say): each must be active as the scene opens, by its own 'active' and its parents'.
    /// </summary>
    IEnumerable<string> RequiredActive(SceneFacts scene) => [];

    /// <summary>The pictures its code loads by a path it makes (not a field the scene sets), which pictures.json must list.</summary>
    IEnumerable<string> RequiredPictures(SceneFacts scene) => [];

    /// <summary>
    /// The objects (by path, or by the name the code finds them by) whose box or sphere its code switches on before a
    /// press must hit it: a button there may start with its colliders off.
    /// </summary>
    IEnumerable<string> SwitchedOnColliders(SceneFacts scene) => [];

    /// <summary>What the object that holds the behaviour must be like, for what its code takes from it, or null.</summary>
    ObjectShape? RequiredOwnShape(SceneFacts scene) => null;
}
