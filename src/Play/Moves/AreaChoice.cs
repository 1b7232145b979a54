using CleanAndCook.Game.shell;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Collision;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// The area selection's choice, as a child makes it: each area not yet ticked and not yet cleaned in this run, in
/// button order; in an area, the next button once the area is finished. What is finished and when a scene opened it is
/// told by whoever follows the run.
/// </summary>
public sealed class AreaChoice
{
    /// <summary>The area selection's scene number; area button i opens scene i + 1.</summary>
    public const int Selection = 1;

    /// <summary>What an area button's press sends, with its number.</summary>
    private const string Operation = nameof(selectionscene.selectionbutton);

    private readonly HashSet<int> _finished = [];

    /// <summary>The frame the open scene opened in: the selection's ticks show once it has started.</summary>
    public long OpenedFrame { get; private set; }

    /// <summary>Tells that the scene <paramref name="sceneNumber"/> has been finished in this run.</summary>
    public void Finished(int sceneNumber) => _finished.Add(sceneNumber);

    /// <summary>Tells that a scene opened in <paramref name="frame"/>.</summary>
    public void Opened(long frame) => OpenedFrame = frame;

    /// <summary>The area button to press next, or null when every area of the build is ticked or cleaned in this run.</summary>
    public SceneObject? NextArea(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        for (int i = 1; i + 1 < host.Build.Scenes.Count; i++)
        {
            int area = i;
            // Of two buttons that open one area, a child presses one that shows no tick.
            if (!_finished.Contains(area + 1) &&
                Sight.FirstActive(host, o => Sight.Sends(o, Operation, area) && !IsTicked(host, o) && Sight.IsPressableButton(host, o)) is { } button)
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>
    /// The button that opens area <paramref name="area"/>, known by what its press sends, whatever it is named: the
    /// first that a touch reaches, else the first there is; null when no button opens it.
    /// </summary>
    public static SceneObject? ButtonOf(GameHost host, int area) =>
        Sight.PressableSending(host, Operation, area) ?? Sight.FirstActive(host, o => Sight.Sends(o, Operation, area));

    /// <summary>The moves of the choice: the selection's choice, and the next button of a finished area.</summary>
    public void AddMoves(SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        moves.AddEverywhere(host =>
        {
            if (host.Scene.BuildIndex == Selection)
            {
                // Not in the frame the selection opens: its ticks show once it has started.
                return host.Frame > OpenedFrame && NextArea(host) is { } area ? PlayerAction.Press(area) : null;
            }
            return host.Scene.BuildIndex > Selection && _finished.Contains(host.Scene.BuildIndex) &&
                NextButton.Pressable(host) is { } next
                ? PlayerAction.Press(next)
                : null;
        });
    }

    /// <summary>True when a shown tick sits on <paramref name="button"/>: a tick belongs to the button it is drawn on, whatever its number.</summary>
    public static bool IsTicked(GameHost host, SceneObject button) => TickOn(host, button) is not null;

    /// <summary>The shown tick that sits on <paramref name="button"/>, or null.</summary>
    public static SceneObject? TickOn(GameHost host, SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        foreach (Collider c in button.GetAll<Collider>().Where(c => c.IsLive))
        {
            if (Sight.FirstActive(host, o => o.Name.StartsWith("tick", StringComparison.Ordinal) && Sight.IsShown(o) && Covers(c.Bounds, o.Position)) is { } tick)
            {
                return tick;
            }
        }
        return null;
    }

    private static bool Covers(Bounds b, System.Numerics.Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y;
}
