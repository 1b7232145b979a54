namespace CleanAndCook.Game.cleaning;

/// <summary>The picture half of the step reward.</summary>
public enum Reward
{
    bigSparkle,
    sparkleParticle,
}
