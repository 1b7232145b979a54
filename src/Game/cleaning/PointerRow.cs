namespace CleanAndCook.Game.cleaning;

/// <summary>A pointer table row: the local points between which the pointer hint runs at step counter <paramref name="count"/>.</summary>
public sealed record PointerRow(int count, float startx, float starty, float endX, float endy);
