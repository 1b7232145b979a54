using CleanAndCook.Platform;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Play.Moves;
using CleanAndCook.Play.Player;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// A making build played as a chain: from the main menu, the next button of every scene once it shows, until a next
/// button leads back to a scene already opened in this run. A build is a chain when its file says so
/// (<see cref="GameBuild.IsChain"/>).
/// </summary>
public static class MakingChain
{
    /// <summary>The chain's move: the next button of any scene but the menu, once it can be pressed.</summary>
    public static SceneMoves AddMoves(SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        return moves.AddEverywhere(host =>
            host.Scene.BuildIndex > 0 && MakingMoves.NextShown(host) && host.TryFind("next", out SceneObject? next)
                ? PlayerAction.Press(next)
                : null);
    }

    /// <summary>Over once the scene just opened had been opened before in this run: the chain has come round.</summary>
    public static RunGoal Closed { get; } = run =>
        run.Host.PendingScene is null && run.ScenesOpened.Count > 1 &&
        run.ScenesOpened.Take(run.ScenesOpened.Count - 1).Contains(run.ScenesOpened[^1], StringComparer.Ordinal);
}
