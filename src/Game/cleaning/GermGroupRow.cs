namespace CleanAndCook.Game.cleaning;

/// <summary>A germ group table row: what tool number <paramref name="tool"/> cleans and what it writes into the shared tool state.</summary>
public sealed record GermGroupRow(int tool, string group, string? sharedToolName, int? germCount, string? hintStem, float slideX);
