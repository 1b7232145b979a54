namespace CleanAndCook.Platform.Tweens;

/// <summary>What a tween changes.</summary>
public enum TweenKind
{
    /// <summary>World position, or local position when the tween is local.</summary>
    Move,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>Euler angles in degrees: world, or local when the tween is local.</summary>
    Rotate,

    /// <summary>Local scale, swinging about its start value and coming back to it.</summary>
    PunchScale,
}
