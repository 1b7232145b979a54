namespace CleanAndCook.Game.cleaning;

/// <summary>The one coordinate a bin move names.</summary>
public enum Axis
{
    x,
    y,
}
