namespace CleanAndCook.Game.cleaning;

/// <summary>The shared tool name a pouring object writes instead of its own, by step counter; null: nothing is written.</summary>
public sealed class PouringNames
{
    private readonly Func<int, string?> _name;

    private PouringNames(Func<int, string?> name) => _name = name;

    public static PouringNames Table(params (int Count, string Name)[] rows)
    {
        var byCount = rows.ToDictionary(r => r.Count, r => r.Name);
        return new PouringNames(count => byCount.GetValueOrDefault(count));
    }

    public static PouringNames Rule(Func<int, string?> rule) => new(rule);

    public string? NameAt(int count) => _name(count);
}
