using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Play.Print;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// A chain build's goal as the player proves it: from the menu, scene 0, every scene of the chain opened in order,
/// and the last one's way on come round to the first, scene 1. Going back is never a way on, whatever the button that
/// did it is called: a stuck player's press of a back button only opens a scene the chain has already passed.
/// </summary>
public static class ChainOrder
{
    /// <summary>
    /// What the chain lacks once its play has ended, as "the chain never opened scene 5 'x', as ...": the scenes it
    /// never opened in order and why; null when every scene opened in order and the last came round to the first.
    /// </summary>
    public static string? Shortfall(PlayRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        GameBuild build = run.Host.Build;
        int last = build.Scenes.Count - 1;
        int[] opened = [.. run.ScenesOpened.Select(name => IndexOf(build, name))];
        // The order a child plays: 0, 1, ..., last, and round to 1.
        int at = 0;
        while (at < opened.Length && at <= last + 1 && opened[at] == (at <= last ? at : 1))
        {
            at++;
        }
        if (at > last + 1 || last < 1)
        {
            return null;
        }
        string[] never = [.. Enumerable.Range(Math.Max(at, 1), Math.Max(last + 1 - Math.Max(at, 1), 0)).Select(i => Scene(build, i))];
        string why;
        if (at < opened.Length)
        {
            int from = at > 0 ? opened[at - 1] : -1;
            int to = opened[at];
            string move = run.Player.LastMove is { } m ? $" when the player {m}" : "";
            why = to == 1 && at <= last
                ? $"{Scene(build, from)} came round to {Scene(build, 1)} before it"
                : to == from
                ? $"{Scene(build, from)} opened afresh{move}, which is no way on"
                : to < from
                ? $"{Scene(build, from)} led back to {Scene(build, to)}{move}, and in a chain going back is never a way on"
                : $"{Scene(build, from)} led on to {Scene(build, to)}{(at <= last ? $", past {Scene(build, at)}" : $", not round to {Scene(build, 1)}")}";
        }
        else
        {
            why = at <= last
                ? $"{run.EndedIn} {Scene(build, opened[^1])}"
                : $"{run.EndedIn} {Scene(build, last)} before its way on came round to {Scene(build, 1)}";
        }
        return never.Length > 0 ? $"the chain never opened {Prose.And(never)}, as {why}" : $"the chain opened every scene, but {why}";
    }

    private static int IndexOf(GameBuild build, string name)
    {
        for (int i = 0; i < build.Scenes.Count; i++)
        {
            if (build.Scenes[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    private static string Scene(GameBuild build, int number) =>
        number < 0 ? "a scene of no number" : string.Create(CultureInfo.InvariantCulture, $"scene {number} '{build.Scenes[number].Name}'");
}
