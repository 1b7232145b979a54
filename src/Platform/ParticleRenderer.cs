namespace CleanAndCook.Platform;

/// <summary>The renderer of a particle system.</summary>
public sealed class ParticleRenderer : Renderer
{
}
