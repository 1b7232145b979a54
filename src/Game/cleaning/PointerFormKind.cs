namespace CleanAndCook.Game.cleaning;

/// <summary>Where the pointer hint runs: from the object to its drop target, or between the points of the pointer table.</summary>
public enum PointerFormKind
{
    objectToTarget,
    pointerTable,
}
