using CleanAndCook.Game.core;
using CleanAndCook.Game.core.ads;

namespace CleanAndCook.Game.making;

/// <summary>
/// One making scene's values of the pattern: everything that makes its road differ from another's, beside the steps
/// the scene adds itself. The defaults are those most scenes share.
/// </summary>
public sealed record MakingValues
{
    /// <summary>The making pattern plays every opening but <see cref="Opening.firstButton"/>.</summary>
    public Opening opening { get; init; }

    /// <summary>The pointer row shown at start when the first object is readied there.</summary>
    public int openingPointerRow { get; init; } = 1;

    public StartAd startAd { get; init; }

    public PouringAtStart pouringTestAtStart { get; init; }

    public LandingForm landingForm { get; init; }

    /// <summary>The mesh sorting order of a step object kept at its landing.</summary>
    public int keptSortingOrder { get; init; } = 50;

    /// <summary>True: the landing destroys the drop target's box.</summary>
    public bool targetBoxDestroyed { get; init; }

    public RewardTiming stepReward { get; init; }

    public RewardSound rewardSound { get; init; }

    /// <summary>The local x and y the pulse swings out to.</summary>
    public float pulseScale { get; init; } = 1.1f;

    public BowlItemForm bowlItem { get; init; }

    public bool buttonClickSound { get; init; }

    public required int back { get; init; }

    public required int next { get; init; }

    public IReadOnlyList<PointerRow> pointerTable { get; init; } = [];

    /// <summary>True: the after-landing sequence activates the new current object (it starts inactive).</summary>
    public bool activateNewCurrent { get; init; }

    /// <summary>True: the after-landing sequence ends by putting "saltParticle" behind everything.</summary>
    public bool saltParticleBehind { get; init; }

    /// <summary>True: the start marks the shared state as come from gameplay.</summary>
    public bool setsComeFromGameplay { get; init; } = true;

    /// <summary>The console text written before the new step counter in the after-landing sequence.</summary>
    public string countLog { get; init; } = "count";

    /// <summary>True: the after-landing sequence first writes "before count" and the step counter.</summary>
    public bool beforeCountLog { get; init; }
}
