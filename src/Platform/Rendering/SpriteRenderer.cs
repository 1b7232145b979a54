namespace CleanAndCook.Platform.Rendering;

/// <summary>The engine's own sprite renderer: a picture and a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture shown; null shows nothing.</summary>
    public Picture? Sprite { get; set; }
}
