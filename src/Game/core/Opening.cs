namespace CleanAndCook.Game.core;

/// <summary>How a scene's road opens; each pattern plays the openings its scenes have.</summary>
public enum Opening
{
    /// <summary>At start the first object is readied: its drag behaviour, the pulse and the pointer hint.</summary>
    firstObject,

    /// <summary>At start shape button 1 shows (cleaning).</summary>
    firstButton,

    /// <summary>At start the first object gets its drag behaviour only: no pulse and no pointer hint (making).</summary>
    firstObjectDragOnly,

    /// <summary>Later, by a step of the scene's own (making).</summary>
    later,

    /// <summary>Never: the road is the scene's own sequence (making).</summary>
    none,
}
