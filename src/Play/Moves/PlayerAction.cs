using System.Globalization;
using System.Numerics;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>A move that a scene-specific rule asks the player to make: a press, a drag or a wait; or giving up, with why.</summary>
public sealed class PlayerAction
{
    private PlayerAction(PlayerActionKind kind, SceneObject? target, Vector3 to, double seconds, string? reason = null)
    {
        Kind = kind;
        Target = target;
        To = to;
        Seconds = seconds;
        Reason = reason;
    }

    public PlayerActionKind Kind { get; }

    /// <summary>The object pressed or taken; null for a wait.</summary>
    public SceneObject? Target { get; }

    /// <summary>Where a drag takes the object, in world coordinates.</summary>
    public Vector3 To { get; }

    /// <summary>How long a drag holds at its end, or a wait lasts, in game seconds.</summary>
    public double Seconds { get; }

    /// <summary>Why the player gives up, one sentence; null for any other move.</summary>
    public string? Reason { get; }

    /// <summary>Presses <paramref name="target"/> where a touch reaches it, and lifts the finger in the next frame.</summary>
    public static PlayerAction Press(SceneObject target) => new(PlayerActionKind.Press, target, default, 0);

    /// <summary>Takes <paramref name="target"/>, moves it to the world point <paramref name="to"/> and holds it there for <paramref name="holdSeconds"/>.</summary>
    public static PlayerAction Drag(SceneObject target, Vector3 to, double holdSeconds = 1) =>
        new(PlayerActionKind.Drag, target, to, holdSeconds);

    /// <summary>Lets <paramref name="seconds"/> of game time pass without touching.</summary>
    public static PlayerAction Wait(double seconds) => new(PlayerActionKind.Wait, null, default, seconds);

    /// <summary>Gives up playing the scene: what the rule needs to see is not there. <paramref name="reason"/> is one sentence.</summary>
    public static PlayerAction GiveUp(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        return new(PlayerActionKind.GiveUp, null, default, 0, reason);
    }

    /// <summary>Gives up because the scene has no active object named <paramref name="name"/>, which the rule must look at.</summary>
    public static PlayerAction Missing(string name) => GiveUp($"it found no active object named '{name}'.");

    public override string ToString() => Kind switch
    {
        PlayerActionKind.Press => $"press '{Target!.Name}'",
        PlayerActionKind.Drag => $"drag '{Target!.Name}' to {SceneView.Format(To)}",
        PlayerActionKind.GiveUp => $"give up: {Reason}",
        _ => string.Create(CultureInfo.InvariantCulture, $"wait {Seconds} s"),
    };
}
