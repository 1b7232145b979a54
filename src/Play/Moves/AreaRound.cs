using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Player;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// A round of the area selection, as a child plays it: from the selection, each area not yet ticked and not yet
/// cleaned in this run, in button order; in an area, the next button once the area is finished. The round is over
/// when the selection has no such area left.
/// </summary>
public sealed class AreaRound
{
    /// <summary>The area selection's scene number; area button i opens scene i + 1.</summary>
    public const int Selection = 1;

    private readonly HashSet<int> _finished = [];
    private readonly List<AreaVisit> _visits = [];
    // The frame each visit opened in and the frame it finished in: a move counts for the area it took effect in.
    private readonly List<(long Opened, long? Finished)> _visitFrames = [];
    private long _openedFrame;

    /// <summary>The areas visited, in order, with their moves and game time.</summary>
    public IReadOnlyList<AreaVisit> Visits => _visits;

    /// <summary>Follows <paramref name="run"/>: which scene each completion flag was written in, and how long each area took.</summary>
    public void Watch(PlayRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        run.Preferences.Written += (_, value) =>
        {
            if (value == 1 && run.Host.Scene.BuildIndex > Selection)
            {
                _finished.Add(run.Host.Scene.BuildIndex);
                if (_visits.Count > 0 && _visits[^1].Scene == run.Host.Scene.Name && _visits[^1].FinishedAt is null)
                {
                    _visits[^1] = _visits[^1] with { FinishedAt = run.Host.Time };
                    _visitFrames[^1] = (_visitFrames[^1].Opened, run.Host.Frame);
                }
            }
        };
        run.Host.SceneOpened += scene =>
        {
            _openedFrame = run.Host.Frame;
            if (scene.BuildIndex > Selection)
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

    /// <summary>The area button to press next, or null when every area of the build is ticked or cleaned in this run.</summary>
    public SceneObject? NextArea(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        for (int i = 1; i + 1 < host.Build.Scenes.Count; i++)
        {
            if (_finished.Contains(i + 1))
            {
                continue;
            }
            if (!host.TryFind("area" + i.ToString(CultureInfo.InvariantCulture), out SceneObject? button))
            {
                // Scenes past the last area button are not areas (the ad test, the start-up scene).
                return null;
            }
            if (!IsTicked(host, button) && Sight.IsPressableButton(host, button))
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>True on the area selection, once it has started and shown its ticks, when no area is left to clean.</summary>
    public bool IsOver(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Scene.BuildIndex == Selection && host.PendingScene is null && host.Frame > _openedFrame && NextArea(host) is null;
    }

    /// <summary>The moves of a round: the selection's choice, and the next button of a finished area.</summary>
    public void AddMoves(SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        moves.AddEverywhere(host =>
        {
            if (host.Scene.BuildIndex == Selection)
            {
                // Not in the frame the selection opens: its ticks show once it has started.
                return host.Frame > _openedFrame && NextArea(host) is { } area ? PlayerAction.Press(area) : null;
            }
            return host.Scene.BuildIndex > Selection && _finished.Contains(host.Scene.BuildIndex) &&
                host.TryFind("next", out SceneObject? next) && Sight.IsPressableButton(host, next)
                ? PlayerAction.Press(next)
                : null;
        });
    }

    /// <summary>True when a shown tick sits on <paramref name="button"/>: a tick belongs to the button it is drawn on, whatever its number.</summary>
    internal static bool IsTicked(GameHost host, SceneObject button) =>
        button.GetAll<Collider>().Any(c => c.IsLive && Sight.ActiveObjects(host).Any(o =>
            o.Name.StartsWith("tick", StringComparison.Ordinal) && Sight.IsShown(o) && Covers(c.Bounds, o.Position)));

    private static bool Covers(Bounds b, System.Numerics.Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
}
