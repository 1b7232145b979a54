using System.Numerics;
using CleanAndCook.Platform.Objects;

namespace CleanAndCook.Platform.Tweens;

/// <summary>What one running tween does, read at one moment (see <see cref="Tween.Running"/>).</summary>
public sealed record TweenInfo
{
    /// <summary>The tweened object.</summary>
    public required SceneObject Object { get; init; }

    public required TweenKind Kind { get; init; }

    /// <summary>The start value, read when the first delay ended; until then the object's current value.</summary>
    public required Vector3 From { get; init; }

    /// <summary>The target, coordinates not named equal to <see cref="From"/>; for a punch, the start plus the punch amount.</summary>
    public required Vector3 To { get; init; }

    /// <summary>Which of x, y and z the tween names (and so writes).</summary>
    public required bool NamesX { get; init; }

    public required bool NamesY { get; init; }

    public required bool NamesZ { get; init; }

    /// <summary>True when a move or turn works in the parent's coordinates rather than the world's.</summary>
    public required bool IsLocal { get; init; }

    /// <summary>Length of one leg in game seconds.</summary>
    public required float Duration { get; init; }

    /// <summary>Wait before every leg in game seconds.</summary>
    public required float Delay { get; init; }

    public required LoopType Loop { get; init; }

    public required EaseType EaseType { get; init; }

    /// <summary>The operation sent at the end of every leg; empty sends nothing.</summary>
    public required string OnComplete { get; init; }

    /// <summary>The object the completion is sent to.</summary>
    public required SceneObject OnCompleteTarget { get; init; }

    public required bool IsPaused { get; init; }

    /// <summary>True while the tween waits out the delay before a leg.</summary>
    public required bool InDelay { get; init; }

    /// <summary>Legs ended so far.</summary>
    public required int LegsDone { get; init; }

    /// <summary>True in the back legs of a ping-pong, which run from <see cref="To"/> to <see cref="From"/>.</summary>
    public required bool Reversed { get; init; }

    /// <summary>Game seconds into the current leg's motion, after its delay; 0 while in the delay.</summary>
    public required float Elapsed { get; init; }
}
