using CleanAndCook.Platform.Content;

namespace CleanAndCook.Game.core;

/// <summary>
/// A row of a pattern's table of the objects its scenes must hold by name: the name as the table writes it, when the
/// pattern needs it, and the names it stands for in one scene, given the scene's controller and what its content sets.
/// content/README.md holds the same table.
/// </summary>
public sealed record NeededObject<TScene>(string Name, string When, Func<TScene, SceneFacts, IEnumerable<string>> Names);
