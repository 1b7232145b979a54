using CleanAndCook.Platform;
using CleanAndCook.Play.Moves;

namespace CleanAndCook.Play.Runs;

/// <summary>
/// How a build is played: a build whose file says it is a chain as a chain of scenes, any other as a round of its
/// areas, and a scene alone until it is done. The round must watch the run before it is played. <see cref="Goal"/>
/// says when the play is over, <see cref="Shortfall"/> whether it then did all the build asks.
/// </summary>
public sealed record BuildPlan(bool IsChain, bool OneScene, AreaRound Round, SceneMoves Moves, RunGoal Goal)
{
    /// <summary>The build played when none is named.</summary>
    public const string DefaultBuild = "hotel";

    public static BuildPlan For(GameBuild build, bool oneScene)
    {
        ArgumentNullException.ThrowIfNull(build);
        var round = new AreaRound();
        bool chain = !oneScene && build.IsChain;
        return new BuildPlan(chain, oneScene, round,
            chain ? MakingChain.AddMoves(SceneMoves.ForGame()) : SceneMoves.ForGame(round.Choice),
            chain ? RunGoals.ChainClosed : RunGoals.For(oneScene, round));
    }

    /// <summary>
    /// What the play left undone of the build once it has ended, one clause naming each scene never played and why;
    /// null when a child could have finished every scene the build holds (a scene alone: when its goal is reached).
    /// </summary>
    public string? Shortfall(PlayRun run, ContentFacts facts)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(facts);
        return OneScene ? null : IsChain ? ChainOrder.Shortfall(run) : Round.Shortfall(run, facts);
    }
}
