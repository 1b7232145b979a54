using System.Globalization;
using CleanAndCook.Play.Print;

namespace CleanAndCook.Play.Runs;

/// <summary>One visit of an area: its scene, when it opened and finished (game seconds), and the moves it took.</summary>
public sealed record AreaVisit(int SceneNumber, string Scene, double OpenedAt, double? FinishedAt, int Moves)
{
    public override string ToString() => FinishedAt is double end
        ? string.Create(CultureInfo.InvariantCulture, $"scene {SceneNumber} '{Scene}': {Counted.Of(Moves, "step")}, {end - OpenedAt:0.0} s of game time")
        : string.Create(CultureInfo.InvariantCulture, $"scene {SceneNumber} '{Scene}': not finished");
}
