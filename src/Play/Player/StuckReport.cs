using CleanAndCook.Play.Screen;
namespace CleanAndCook.Play.Player;

/// <summary>Where and why the scripted player stopped short of its goal, and what the screen showed then.</summary>
/// <param name="Scene">The open scene's name.</param>
/// <param name="Seconds">Game time when it stopped.</param>
/// <param name="Reason">One sentence: nothing changed for so long (but a game error written again, which it names), or time ran out.</param>
/// <param name="LastMove">The last move made, or null.</param>
/// <param name="Seen">What the screen showed, as <see cref="SceneView"/> tells it.</param>
public sealed record StuckReport(string Scene, double Seconds, string Reason, string? LastMove, string Seen)
{
    /// <summary>Where, when and why, as "stuck in scene 'X' at 1.0 s: ...".</summary>
    public string Headline => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"stuck in scene '{Scene}' at {Seconds:0.0} s: {Reason}");

    public override string ToString() =>
        string.Join(Environment.NewLine, $"The player is {Headline}", $"last move: {LastMove ?? "none"}", Seen);
}
