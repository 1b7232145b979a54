namespace CleanAndCook.Game.making;

/// <summary>How and when a making scene shows the bowl item of a landing ("bowlItem" and the step counter).</summary>
public enum BowlItemForm
{
    /// <summary>No bowl item: the landing has a continuation of its own.</summary>
    none,

    /// <summary>Its mesh switched on at the landing.</summary>
    shownAtLanding,

    /// <summary>At the landing it sinks to local y -1.08 and shrinks to nothing; it shows from the content.</summary>
    sunkAndShrunkAtLanding,

    /// <summary>Its mesh switched on in the after-landing sequence, with the scene's own extras; a missing one is skipped.</summary>
    scenesOwnInSequence,
}
