using CleanAndCook.Platform;

namespace CleanAndCook.Play.Moves;

/// <summary>
/// A making build played as a chain: from the main menu, the next button of every scene once it shows, until a next
/// button leads back to a scene already opened in this run. A build is a chain when its file says so
/// (<see cref="GameBuild.IsChain"/>); the run's goal says when it has come round.
/// </summary>
public static class MakingChain
{
    /// <summary>The chain's move: the next button of any scene but the menu, once it can be pressed.</summary>
    public static SceneMoves AddMoves(SceneMoves moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        return moves.AddEverywhere(host =>
            host.Scene.BuildIndex > 0 && NextButton.Pressable(host) is { } next
                ? PlayerAction.Press(next)
                : null);
    }
}
