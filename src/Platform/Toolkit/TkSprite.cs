using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Rendering;

namespace CleanAndCook.Platform.Toolkit;

/// <summary>A toolkit sprite: one sprite of a collection, chosen by name, drawn through the object's mesh renderer.</summary>
public sealed class TkSprite : Component
{
    private SpriteCollection? _collection;
    private string _spriteName = "";
    private Color _color = Color.White;

    /// <summary>Colour; alpha carries fades and is kept as set, not clamped.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            Color was = _color;
            _color = value;
            if (Object is { } obj)
            {
                obj.Host.ColorChanged(this);
                obj.Host.Trace?.Colored(this, was, value);
            }
        }
    }

    /// <summary>The collection the sprite is taken from; a sprite added by code has none until its first <see cref="SetSprite(SpriteCollection, string)"/>.</summary>
    public SpriteCollection Collection =>
        _collection ?? throw new InvalidOperationException($"Toolkit sprite on '{Object.Path}' has no sprite collection yet.");

    /// <summary>True once the sprite has a collection.</summary>
    public bool HasCollection => _collection is not null;

    /// <summary>The name of the sprite shown; empty until one is set.</summary>
    public string SpriteName => _spriteName;

    /// <summary>Shows the sprite <paramref name="name"/> of the current collection; an unknown name is an error naming both.</summary>
    public void SetSprite(string name) => SetSprite(
        _collection ?? throw new InvalidOperationException($"Toolkit sprite on '{Object.Path}' has no sprite collection to take sprite '{name}' from."),
        name);

    /// <summary>Moves to <paramref name="collection"/> (another sprite's, say) and shows its sprite <paramref name="name"/>; on an unknown name nothing changes.</summary>
    public void SetSprite(SpriteCollection collection, string name)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (!collection.Contains(name))
        {
            throw new MissingObjectException($"Sprite collection '{collection.Name}' has no sprite named '{name}'.");
        }
        (SpriteCollection? wasCollection, string was) = (_collection, _spriteName);
        _collection = collection;
        _spriteName = name;
        if (Object is { } obj)
        {
            obj.Host.ViewChanged();
            obj.Host.Trace?.SpriteSet(this, wasCollection, was, collection, name);
        }
    }

    /// <summary>Sorting order, shared with the object's mesh renderer (added if the object has none).</summary>
    public int SortingOrder
    {
        get => Object.TryGet(out MeshRenderer? mesh) ? mesh.SortingOrder : 0;
        set => (Object.TryGet(out MeshRenderer? mesh) ? mesh : Object.Add<MeshRenderer>()).SortingOrder = value;
    }
}
