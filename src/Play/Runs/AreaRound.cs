using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Print;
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
    /// What the round lacks once <paramref name="run"/> has ended, as "the round never opened area 5 'exampleclean'
    /// (scene 6), as ...": each area scene of the build (past the selection, one <paramref name="facts"/> says a play
    /// must finish) neither played to its flag in this run nor ticked by its own flag kept from before, and why, as the
    /// selection shows now: no button opens it, a shown tick lies on its button (one left on another area's button when
    /// the buttons moved), its button lies out of reach (off the screen, under something, of no size), or it was opened
    /// and left unfinished. An area played to its flag whose button shows a tick once every area is finished must show
    /// it. Away from the selection (the player stuck in an area) the areas are only named. Null when every area is done.
    /// </summary>
    public string? Shortfall(PlayRun run, ContentFacts facts)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(facts);
        GameHost host = run.Host;
        IReadOnlyList<AreaTick> ticks = facts.AreaTicks(host.Build) ?? [];
        bool onSelection = host.Scene.BuildIndex == AreaChoice.Selection;
        // Ticks show once the selection has started; a player stuck as it opened never saw them.
        bool shown = onSelection && run.Player.Stuck is null && host.Frame > Choice.OpenedFrame;
        var unplayed = new List<string>();
        var unopened = new List<string>();
        var why = new List<string>();
        for (int scene = AreaChoice.Selection + 1; scene < host.Build.Scenes.Count; scene++)
        {
            string name = host.Build.Scenes[scene].Name;
            if (!facts.IsPlayable(name))
            {
                continue;
            }
            int i = scene - 1;
            string area = string.Create(CultureInfo.InvariantCulture, $"area {i} '{name}' (scene {scene})");
            SceneObject? button = AreaChoice.ButtonOf(host, i);
            bool ticksWhenDone = ticks.Any(t => t.Area == i && t.Ticked);
            if (_visits.Any(v => v.SceneNumber == scene && v.FinishedAt is not null))
            {
                if (shown && button is not null && ticksWhenDone && !AreaChoice.IsTicked(host, button))
                {
                    why.Add($"{area} was played to its flag, but its button '{button.Name}' shows no tick");
                }
                continue;
            }
            bool keptFromBefore = facts.CompletionKeysOf(name).Any(k => host.Preferences.GetInt(k) == 1);
            if (!onSelection || run.Player.Stuck is not null)
            {
                // What kept the player from it is the report of where it got stuck; an area ticked by its own flag kept from before is done.
                if (!(keptFromBefore && (button is not null ? AreaChoice.IsTicked(host, button) : ticksWhenDone)))
                {
                    unplayed.Add(area);
                }
            }
            else if (button is null)
            {
                unopened.Add($"{area}, as no button of the selection opens it");
            }
            else if (AreaChoice.TickOn(host, button) is { } tick)
            {
                // Its own flag kept from an earlier run is its finish; a tick of another area's flag hides an area never played.
                if (!keptFromBefore)
                {
                    unopened.Add($"{area}, as the tick '{tick.Name}' lies on its button '{button.Name}'");
                }
            }
            else if (_visits.Any(v => v.SceneNumber == scene))
            {
                why.Add($"{area} was opened but never played to its flag");
            }
            else
            {
                unopened.Add(Reach.WhyNot(host, button) is { } unreached
                    ? $"{area}, as its button {unreached}"
                    : $"{area}, as the round never pressed its button '{button.Name}'");
            }
        }
        if (unopened.Count > 0)
        {
            why.Insert(0, "the round never opened " + string.Join("; nor ", unopened));
        }
        if (unplayed.Count > 0)
        {
            why.Insert(0, string.Create(CultureInfo.InvariantCulture,
                $"{Prose.And(unplayed)} {(unplayed.Count == 1 ? "was" : "were")} never played to {(unplayed.Count == 1 ? "its" : "their")} flag, as {run.EndedIn} scene {host.Scene.BuildIndex} '{host.Scene.Name}'"));
        }
        return why.Count == 0 ? null : string.Join("; ", why);
    }

    /// <summary>True on the area selection, once it has started and shown its ticks, when no area is left to clean.</summary>
    public bool IsOver(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scene.BuildIndex == AreaChoice.Selection && host.PendingScene is null && host.Frame > Choice.OpenedFrame && Choice.NextArea(host) is null;
    }
}
