namespace CleanAndCook.Game.cleaning;

/// <summary>What becomes of a germ group object at its group end.</summary>
public enum EmptyGroup
{
    kept,
    destroyed,
}
