/*
 * Maps collection names to collections, compared ordinally, so names that differ only in case are
 * separate entries. The constructor fills the map through Add, so its null and duplicate checks
 * cover the initial collections too.
 */
using System.Diagnostics.CodeAnalysis;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Toolkit;

/// <summary>The sprite collections the content defines, by name.</summary>
public sealed class SpriteCollectionLibrary
{
    private readonly Dictionary<string, SpriteCollection> _byName = new(StringComparer.Ordinal);

    public SpriteCollectionLibrary(IEnumerable<SpriteCollection>? collections = null)
    {
        foreach (SpriteCollection c in collections ?? [])
        {
            Add(c);
        }
    }

    public void Add(SpriteCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        // TryAdd keeps the first collection when the name is taken, so the throw leaves the
        // library unchanged.
        if (!_byName.TryAdd(collection.Name, collection))
        {
            throw new ArgumentException($"Sprite collection '{collection.Name}' is defined twice.", nameof(collection));
        }
    }

    public bool TryGet(string name, [NotNullWhen(true)] out SpriteCollection? collection) =>
        _byName.TryGetValue(name, out collection);

    public SpriteCollection Get(string name) =>
        TryGet(name, out SpriteCollection? c) ? c : throw new MissingObjectException($"There is no sprite collection named '{name}'.");

    /// <summary>
    /// A live view of the dictionary: a later Add shows up in it.
    /// </summary>
    public IReadOnlyCollection<SpriteCollection> All => _byName.Values;
}
