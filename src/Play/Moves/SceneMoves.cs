using CleanAndCook.Game.shell;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Screen;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// Moves that only some scenes need (the menu's play button, the area selection's choice, taps and machine buttons),
/// by scene name. The player asks a scene's rules, in the order added, before its general rules.
/// </summary>
public sealed class SceneMoves
{
    private readonly Dictionary<string, List<SceneMove>> _byScene = new(StringComparer.Ordinal);
    private readonly List<SceneMove> _everywhere = [];
    // Each scene's rules with those of every scene after them, as asked in every frame; remade after a rule is added.
    private readonly Dictionary<string, SceneMove[]> _joined = new(StringComparer.Ordinal);

    /// <summary>The rules for the game's own scenes: the menu's play button, the making scenes, and the area selection's choice.</summary>
    public static SceneMoves ForGame(AreaChoice? areas = null)
    {
        SceneMoves moves = new SceneMoves().PressWhenSending("mainmenu", nameof(game.playbutton)).AddMachineMoves();
        HomeSceneMoves.AddTo(moves);
        MakingMoves.AddTo(moves);
        FoodSceneMoves.AddTo(moves);
        areas?.AddMoves(moves);
        return moves;
    }

    /// <summary>Adds a rule asked in every scene, after that scene's own.</summary>
    public SceneMoves AddEverywhere(SceneMove move)
    {
        ArgumentNullException.ThrowIfNull(move);
        _everywhere.Add(move);
        _joined.Clear();
        return this;
    }

    /// <summary>Adds a rule for the scene <paramref name="scene"/>.</summary>
    public SceneMoves Add(string scene, SceneMove move)
    {
        ArgumentNullException.ThrowIfNull(move);
        if (!_byScene.TryGetValue(scene, out List<SceneMove>? moves))
        {
            moves = [];
            _byScene.Add(scene, moves);
        }
        moves.Add(move);
        _joined.Clear();
        return this;
    }

    /// <summary>Adds a rule that presses the object named <paramref name="objectName"/> whenever it is a shown, pressable button.</summary>
    public SceneMoves PressWhenShown(string scene, string objectName) =>
        Add(scene, host => host.TryFind(objectName, out SceneObject? obj) && Sight.IsPressableButton(host, obj) ? PlayerAction.Press(obj) : null);

    /// <summary>Adds a rule that presses the shown, pressable button whose press sends <paramref name="operation"/>, whatever it is named.</summary>
    public SceneMoves PressWhenSending(string scene, string operation) =>
        Add(scene, host => Sight.PressableSending(host, operation) is { } button ? PlayerAction.Press(button) : null);

    /// <summary>The rules of <paramref name="scene"/>, in the order added, then those of every scene.</summary>
    public IReadOnlyList<SceneMove> For(string scene)
    {
        if (!_joined.TryGetValue(scene, out SceneMove[]? joined))
        {
            joined = _byScene.TryGetValue(scene, out List<SceneMove>? moves) ? [.. moves, .. _everywhere] : [.. _everywhere];
            _joined.Add(scene, joined);
        }
        return joined;
    }
}
