namespace CleanAndCook.Platform.Tweens;

/// <summary>Ease and loop types by name, without regard to case ("easeOutBounce", "linear", "pingPong").</summary>
internal static class TweenNames
{
    private static readonly Dictionary<string, EaseType> Eases = Table<EaseType>();
    private static readonly Dictionary<string, LoopType> Loops = Table<LoopType>();

    public static bool TryEase(string name, out EaseType ease) => Eases.TryGetValue(name, out ease);

    public static bool TryLoop(string name, out LoopType loop) => Loops.TryGetValue(name, out loop);

    // A table rather than Enum.TryParse, which would also take "21" or "1, 2".
    private static Dictionary<string, T> Table<T>() where T : struct, Enum
    {
        var table = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (T value in Enum.GetValues<T>())
        {
            table.Add(value.ToString(), value);
        }
        return table;
    }
}
