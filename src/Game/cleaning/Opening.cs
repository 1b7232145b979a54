namespace CleanAndCook.Game.cleaning;

/// <summary>How the road opens: the first pouring object, or shape button 1.</summary>
public enum Opening
{
    firstObject,
    firstButton,
}
