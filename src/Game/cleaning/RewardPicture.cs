namespace CleanAndCook.Game.cleaning;

/// <summary>What a cleaning scene's step reward shows before its sound.</summary>
public enum RewardPicture
{
    bigSparkle,
    sparkleParticle,
}
