using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Rendering;

/// <summary>A text label of the user interface.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
}
