using System.Globalization;
using System.Numerics;
using CleanAndCook.Game.making;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// The moves of the making scenes, asked before the general ones: a step object still sliding in is waited for; a
/// mixing tool is held on its stroke until its bowl is done; a pulsing object with no pointer hint (and no germ to
/// rub) is taken to its drop target; while the road runs by itself (frying, a flush) the player waits and never
/// reaches for the back button. A scene's buttons that move its road on are pressed as soon as they are offered.
/// </summary>
public static class MakingMoves
{
    /// <summary>Mixing tools by scene, and the game seconds a hold may take: the mix only advances while the tool is held.</summary>
    private static readonly Dictionary<string, (string Tool, double Seconds)> MixingTools = new(StringComparer.Ordinal)
    {
        ["makingscene3"] = ("22222", 13),
        ["makingscene4"] = ("22222222)", 8),
    };

    /// <summary>Buttons that move a scene's road on, pressed whenever they are offered.</summary>
    private static readonly Dictionary<string, string[]> RoadButtons = new(StringComparer.Ordinal)
    {
        ["makingscene1"] = ["handle", "curtain button", "window", "commodeButton", "toilethandle"],
    };

    /// <summary>The making scenes these moves are for, by scene name.</summary>
    public static IReadOnlyList<string> Scenes { get; } = ["makingscene1", "makingscene3", "makingscene4", "doughmaking"];

    /// <summary>Adds the making scenes' moves to <paramref name="moves"/>.</summary>
    public static SceneMoves AddTo(SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        foreach (string scene in Scenes)
        {
            foreach (string button in RoadButtons.GetValueOrDefault(scene, []))
            {
                moves.PressWhenShown(scene, button);
            }
            string? tool = null;
            if (MixingTools.TryGetValue(scene, out (string Tool, double Seconds) mixing))
            {
                tool = mixing.Tool;
                moves.Add(scene, host => Mix(host, mixing.Tool, mixing.Seconds));
            }
            moves.Add(scene, WaitForSlide);
            moves.Add(scene, host => TakeToDropTarget(host, tool));
            moves.Add(scene, WaitForRoad);
        }
        return moves;
    }

    private static PlayerAction? Mix(GameHost host, string name, double seconds)
    {
        if (NextButton.Shown(host) || !host.TryFind(name, out SceneObject? tool) || !Sight.IsDraggable(tool) || !Sight.IsPulsing(tool))
        {
            return null;
        }
        return Sight.IsSliding(tool) ? PlayerAction.Wait(0.2) : PlayerAction.Drag(tool, Sight.Center(tool) + new Vector3(0.6f, 0, 0), seconds);
    }

    private static PlayerAction? WaitForSlide(GameHost host)
    {
        if (NextButton.Shown(host))
        {
            return null;
        }
        return SceneView.Look(host).Pulsing.Any(Sight.IsSliding) ? PlayerAction.Wait(0.2) : null;
    }

    private static PlayerAction? TakeToDropTarget(GameHost host, string? mixingTool)
    {
        SceneView view = SceneView.Look(host);
        if (NextButton.Shown(host) || view.Hint is not null || view.Germs.Count > 0)
        {
            return null;
        }
        SceneObject? taken = view.Pulsing.FirstOrDefault(o => o.Name != mixingTool);
        return taken is not null && DropTarget(host) is { } target ? PlayerAction.Drag(taken, Sight.Center(target), holdSeconds: 2) : null;
    }

    private static PlayerAction? WaitForRoad(GameHost host)
    {
        if (NextButton.Shown(host))
        {
            return null;
        }
        SceneView view = SceneView.Look(host);
        bool offered = view.Hint is not null || view.Pulsing.Count > 0 || view.FirstButton(b => !NextButton.IsWayOn(b) && !Sight.Sends(b, nameof(MakingScene.backBtn))) is not null;
        return offered ? null : PlayerAction.Wait(0.5);
    }

    /// <summary>The drop target still taking objects: "bowl", or the lowest numbered "bowl" and a number, with a live box.</summary>
    private static SceneObject? DropTarget(GameHost host)
    {
        SceneObject? best = null;
        int bestNumber = int.MaxValue;
        foreach (SceneObject o in Sight.ActiveObjects(host))
        {
            if (!o.Name.StartsWith("bowl", StringComparison.Ordinal) || !Sight.IsDraggable(o))
            {
                continue;
            }
            string digits = o.Name[4..];
            int number = digits.Length == 0 ? 0 : int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
            if (number >= 0 && number < bestNumber)
            {
                best = o;
                bestNumber = number;
            }
        }
        return best;
    }
}
