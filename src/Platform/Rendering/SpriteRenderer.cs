/*
 * Stores a picture and a colour, and reports each assignment, even of an equal value, to the
 * owning object's host and then to its trace, if any.
 */
namespace CleanAndCook.Platform.Rendering;

/// <summary>The engine's own sprite renderer: a picture and a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>
    /// Set explicitly, since a default Color has alpha 0.
    /// </summary>
    private Color _color = Color.White;
    private Picture? _sprite;

    public Color Color
    {
        get => _color;
        set
        {
            Color was = _color;
            _color = value;
            // With no object there is no host to tell, so the value is only stored.
            if (Object is { } obj)
            {
                obj.Host.ColorChanged(this);
                obj.Host.Trace?.Colored(this, was, value);
            }
        }
    }

    /// <summary>The picture shown; null shows nothing.</summary>
    public Picture? Sprite
    {
        get => _sprite;
        set
        {
            Picture? was = _sprite;
            // Stored before the calls below, so that code they run reads the new picture here.
            _sprite = value;
            if (Object is { } obj)
            {
                obj.Host.ViewChanged();
                obj.Host.Trace?.SpriteSet(this, was, value);
            }
        }
    }
}
