namespace CleanAndCook.Game.making;

/// <summary>Row <paramref name="k"/> of a making scene's pointer table: the local points the pointer hint glides between.</summary>
public sealed record PointerTableRow(int k, float startx, float starty, float endX, float endy);
