namespace CleanAndCook.Platform.Toolkit;

/// <summary>A named set of toolkit sprites; a toolkit sprite shows one of them by name.</summary>
public sealed class SpriteCollection
{
    private readonly HashSet<string> _sprites;

    public SpriteCollection(string name, IEnumerable<string> sprites)
    {
        Name = name;
        _sprites = new HashSet<string>(sprites, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlySet<string> Sprites => _sprites;

    public bool Contains(string sprite) => _sprites.Contains(sprite);

    public override string ToString() => Name;
}
