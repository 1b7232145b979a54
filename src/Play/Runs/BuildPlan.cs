using CleanAndCook.Platform;
using CleanAndCook.Play.Moves;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// How a build is played: a build whose file says it is a chain as a chain of scenes, any other as a round of its
/// areas, and a scene alone until it is done. The round must watch the run before it is played.
/// </summary>
public sealed record BuildPlan(bool IsChain, AreaRound Round, SceneMoves Moves, RunGoal Goal)
{
    /// <summary>The build played when none is named.</summary>
    public const string DefaultBuild = "hotel";

    public static BuildPlan For(GameBuild build, bool oneScene)
    {
        ArgumentNullException.ThrowIfNull(build);
        var round = new AreaRound();
        bool chain = !oneScene && build.IsChain;
        return new BuildPlan(chain, round,
            chain ? MakingChain.AddMoves(SceneMoves.ForGame()) : SceneMoves.ForGame(round.Choice),
            chain ? RunGoals.ChainClosed : RunGoals.For(oneScene, round));
    }
}
