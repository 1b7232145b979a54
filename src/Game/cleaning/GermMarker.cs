namespace CleanAndCook.Game.cleaning;

/// <summary>What marks the germs of the current group.</summary>
public enum GermMarker
{
    germPoints,
    germHintsWhileHeld,
    germHintsShown,
}
