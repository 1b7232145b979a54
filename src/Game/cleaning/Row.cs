namespace CleanAndCook.Game.cleaning;

/// <summary>One row of a switch or table: its key and the actions it runs in order.</summary>
public sealed record Row(int key, params IReadOnlyList<RowAction> actions);
