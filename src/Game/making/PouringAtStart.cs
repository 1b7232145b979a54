namespace CleanAndCook.Game.making;

/// <summary>The pouring test when a making scene starts.</summary>
public enum PouringAtStart
{
    /// <summary>On from the first frame, by the field's starting value.</summary>
    initialValue,

    /// <summary>On, set so by the start.</summary>
    setAtStart,

    /// <summary>Off until the first step object is readied.</summary>
    offUntilReadied,

    /// <summary>The scene has no pouring test and does nothing every frame.</summary>
    none,
}
