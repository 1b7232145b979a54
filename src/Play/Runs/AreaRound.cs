using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// A round of the area selection: the areas the <see cref="Choice"/> picks, each visit kept with its moves and game
/// time. The round is over when the selection has no such area left.
/// </summary>
public sealed class AreaRound
{
    private readonly List<AreaVisit> _visits = [];
    // The frame each visit opened in and the frame it finished in: a move counts for the area it took effect in.
    private readonly List<(long Opened, long? Finished)> _visitFrames = [];

    /// <summary>Which area comes next; its moves go in the run's moves.</summary>
    public AreaChoice Choice { get; } = new();

    /// <summary>The areas visited, in order, with their moves and game time.</summary>
    public IReadOnlyList<AreaVisit> Visits => _visits;

    /// <summary>Follows <paramref name="run"/>: which scene each completion flag was written in, and how long each area took.</summary>
    public void Watch(PlayRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        run.Preferences.Written += (_, value) =>
        {
            if (value == 1 && run.Host.Scene.BuildIndex > AreaChoice.Selection)
            {
                Choice.Finished(run.Host.Scene.BuildIndex);
                if (_visits.Count > 0 && _visits[^1].Scene == run.Host.Scene.Name && _visits[^1].FinishedAt is null)
                {
                    _visits[^1] = _visits[^1] with { FinishedAt = run.Host.Time };
                    _visitFrames[^1] = (_visitFrames[^1].Opened, run.Host.Frame);
                }
            }
        };
        run.Host.SceneOpened += scene =>
        {
            Choice.Opened(run.Host.Frame);
            if (scene.BuildIndex > AreaChoice.Selection)
            {
                _visits.Add(new AreaVisit(scene.BuildIndex, scene.Name, run.Host.Time, null, 0));
                _visitFrames.Add((run.Host.Frame, null));
            }
        };
        // A move is told once its outcome shows, which can be after the scene it opened or the finish it made.
        run.Player.Moved += _ =>
        {
            long at = run.Player.LastMoveFrame;
            if (_visits.Count == 0)
            {
                return;
            }
            (long opened, long? finished) = _visitFrames[^1];
            if (at > opened && (finished is null || at <= finished))
            {
                _visits[^1] = _visits[^1] with { Moves = _visits[^1].Moves + 1 };
            }
        };
    }

    /// <summary>
    /// The area scenes of the build (those <paramref name="isArea"/> holds for, past the selection) that the round never
    /// opened, each as "area 7 'exampleclean' (scene 8)" and what keeps a child from it, as the selection shows now: no
    /// button opens it, a shown tick lies on its button (one left on another area's button when the buttons moved), or
    /// its button lies out of reach (off the screen, under something, of no size).
    /// </summary>
    public IReadOnlyList<string> Unopened(GameHost host, Func<string, bool> isArea)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(isArea);
        var unopened = new List<string>();
        for (int scene = AreaChoice.Selection + 1; scene < host.Build.Scenes.Count; scene++)
        {
            string name = host.Build.Scenes[scene].Name;
            if (_visits.Any(v => v.SceneNumber == scene) || !isArea(name))
            {
                continue;
            }
            int i = scene - 1;
            string area = string.Create(CultureInfo.InvariantCulture, $"area {i} '{name}' (scene {scene})");
            if (!host.TryFind("area" + i.ToString(CultureInfo.InvariantCulture), out SceneObject? button))
            {
                unopened.Add(string.Create(CultureInfo.InvariantCulture, $"{area}, which no button opens: the selection shows no 'area{i}'"));
                continue;
            }
            unopened.Add(AreaChoice.TickOn(host, button) is { } tick
                ? $"{area}, whose button '{button.Name}' the tick '{tick.Name}' lies on"
                : Reach.WhyNot(host, button) is { } why
                    ? $"{area}, whose button {why}"
                    : $"{area}, whose button '{button.Name}' the round never pressed");
        }
        return unopened;
    }

    /// <summary>True on the area selection, once it has started and shown its ticks, when no area is left to clean.</summary>
    public bool IsOver(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scene.BuildIndex == AreaChoice.Selection && host.PendingScene is null && host.Frame > Choice.OpenedFrame && Choice.NextArea(host) is null;
    }
}
