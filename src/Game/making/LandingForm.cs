namespace CleanAndCook.Game.making;

/// <summary>What becomes of a step object at its landing.</summary>
public enum LandingForm
{
    /// <summary>It stays where it was dropped, drawn at the kept sorting order.</summary>
    kept,

    /// <summary>It is deactivated at once.</summary>
    hidden,
}
