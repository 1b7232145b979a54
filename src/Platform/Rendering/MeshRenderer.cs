namespace CleanAndCook.Platform.Rendering;

/// <summary>The renderer of a mesh; toolkit sprites draw through it and share its sorting order.</summary>
public sealed class MeshRenderer : Renderer
{
}
