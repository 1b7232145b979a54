namespace CleanAndCook.Game.cleaning;

/// <summary>How readying a step object fills the shared tool state.</summary>
public enum SharedToolState
{
    fromObjects,
    fromTables,
    none,
}
