using System.Globalization;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Player;

/// <summary>Where and why the scripted player stopped short of its goal, and what the screen showed then.</summary>
/// <param name="Scene">The open scene's name.</param>
/// <param name="Seconds">Game time when it stopped.</param>
/// <param name="Reason">One sentence: nothing changed for so long after the move that stopped it (or but a game error written again, which it names), or time ran out.</param>
/// <param name="LastMove">The last move made, or null.</param>
/// <param name="Seen">What the screen showed, as <see cref="SceneView"/> tells it.</param>
public sealed record StuckReport(string Scene, double Seconds, string Reason, string? LastMove, string Seen)
{
    /// <summary>The game errors written before the player got stuck, in order: most often why nothing moved.</summary>
    public IReadOnlyList<string> ErrorsBefore { get; init; } = [];

    /// <summary>The game errors written once it was stuck, while it tried what else the screen offered (a back button with nowhere to go).</summary>
    public IReadOnlyList<string> ErrorsSince { get; init; } = [];

    /// <summary>Where, when and why, as "stuck in scene 'X' at 1.0 s: ...".</summary>
    public string Headline => string.Create(CultureInfo.InvariantCulture, $"stuck in scene '{Scene}' at {Seconds:0.0} s: {Reason}");

    /// <summary>What the game wrote before and since the player got stuck, as sentences, or "" when it wrote nothing the reason does not name.</summary>
    public string Errors => string.Join(" ", new[] { Told("Before it got stuck", ErrorsBefore), Told("Once it was stuck", ErrorsSince) }.OfType<string>());

    private string? Told(string when, IReadOnlyList<string> errors) =>
        errors.Count == 0 || Reason.Contains(errors[0], StringComparison.Ordinal)
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"{when} the game wrote {errors.Count} {(errors.Count == 1 ? "error" : "errors")}; the first: {errors[0]}");

    public override string ToString() =>
        string.Join(Environment.NewLine, new[] { $"The player is {Headline}", Errors.Length > 0 ? Errors : null, $"last move: {LastMove ?? "none"}", Seen }.OfType<string>());
}
