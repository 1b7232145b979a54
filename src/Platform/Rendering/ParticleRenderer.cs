namespace CleanAndCook.Platform.Rendering;

/// <summary>The renderer of a particle system.</summary>
public sealed class ParticleRenderer : Renderer
{
}
