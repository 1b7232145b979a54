namespace CleanAndCook.Game.making;

/// <summary>When a making scene plays its step reward.</summary>
public enum RewardTiming
{
    atLanding,

    /// <summary>In the after-landing sequence, once the next object's pointer row is shown.</summary>
    whenNextReadied,

    /// <summary>Last in the after-landing sequence, also when the step list has ended.</summary>
    endOfSequence,

    /// <summary>Only in the scene's own steps.</summary>
    ownSteps,
}
