namespace CleanAndCook.Game.cleaning;

/// <summary>The ease a row gives a tween; none leaves the tween library's default.</summary>
public enum Ease
{
    none,
    linear,
    easeInOutBounce,
}
