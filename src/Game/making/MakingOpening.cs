namespace CleanAndCook.Game.making;

/// <summary>How a making scene readies its first step object.</summary>
public enum MakingOpening
{
    /// <summary>At start: the drag behaviour and the pulse, then the opening pointer row.</summary>
    firstObjectAtStart,

    /// <summary>At start, the drag behaviour only: no pulse and no pointer hint.</summary>
    firstObjectDragOnly,

    /// <summary>Later, by a step of the scene's own.</summary>
    later,

    /// <summary>Never: the road is the scene's own sequence.</summary>
    none,
}
