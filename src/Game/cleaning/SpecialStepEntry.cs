namespace CleanAndCook.Game.cleaning;

/// <summary>A scene's own special step and what starts it (a row action, a tween completion or a landing at a fixed counter).</summary>
public sealed record SpecialStepEntry(string name, string trigger);
