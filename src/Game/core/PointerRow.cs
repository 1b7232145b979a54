namespace CleanAndCook.Game.core;

/// <summary>
/// A pointer table row: the local points between which the pointer hint glides, for key <paramref name="key"/> (a
/// cleaning scene's step counter, a making scene's row number).
/// </summary>
public sealed record PointerRow(int key, float startx, float starty, float endX, float endy)
{
    /// <summary>The row keyed <paramref name="key"/>, or null when the table has none.</summary>
    public static PointerRow? In(IReadOnlyList<PointerRow> table, int key)
    {
        for (int i = 0; i < table.Count; i++)
        {
            if (table[i].key == key)
            {
                return table[i];
            }
        }
        return null;
    }
}
