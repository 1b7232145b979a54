namespace CleanAndCook.Platform.Rendering;

/// <summary>A colour with float channels; alpha is stored as given, not clamped, since fades step it below 0.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static Color White { get; } = new(1f, 1f, 1f, 1f);

    public Color WithAlpha(float a) => this with { A = a };
}
