namespace CleanAndCook.Platform.Rendering;

/// <summary>The engine's own sprite renderer: a picture and a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Color _color = Color.White;
    private Picture? _sprite;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Object?.Host.ColorChanged(this);
        }
    }

    /// <summary>The picture shown; null shows nothing.</summary>
    public Picture? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            Object?.Host.ViewChanged();
        }
    }
}
