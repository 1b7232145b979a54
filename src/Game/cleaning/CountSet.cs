namespace CleanAndCook.Game.cleaning;

/// <summary>A set of step counters, written as numbers and ranges; <see cref="every"/> holds them all.</summary>
public sealed class CountSet
{
    private readonly (int From, int To)[] _ranges;

    private CountSet((int, int)[] ranges) => _ranges = ranges;

    public static CountSet every { get; } = new([(int.MinValue, int.MaxValue)]);

    public static CountSet none { get; } = new([]);

    /// <summary>The counters of the given ranges, each from-to inclusive; a single number is a range of one.</summary>
    public static CountSet Of(params (int From, int To)[] ranges) => new(ranges);

    public bool Contains(int count)
    {
        foreach ((int from, int to) in _ranges)
        {
            if (count >= from && count <= to)
            {
                return true;
            }
        }
        return false;
    }
}
