namespace CleanAndCook.Platform.Tweens;

/// <summary>What a tween does when a leg ends, numbered as callers pass them.</summary>
public enum LoopType
{
    /// <summary>Ends at its target.</summary>
    None = 0,

    /// <summary>Jumps back to its start value and runs again.</summary>
    Loop = 1,

    /// <summary>Runs back to its start value, then forth again.</summary>
    PingPong = 2,
}
