using CleanAndCook.Play.Moves;

namespace CleanAndCook.Play.Runs;

/// <summary>The goals that end a run: a scene finished, or a build's own goal.</summary>
public static class RunGoals
{
    /// <summary>Game seconds a whole run may take before it counts as stuck.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>Game seconds a finish is given to play out (its cue, the thank-you picture) before the run ends.</summary>
    public const double FinishSeconds = 3;

    /// <summary>A completion flag has been written (some key set to 1) and <see cref="FinishSeconds"/> have passed since.</summary>
    public static RunGoal SceneFinished { get; } = run => run.LastFinishAt is double at && run.Host.Time + 1e-9 >= at + FinishSeconds;

    /// <summary>
    /// A scene finished, or a scene that writes no flag (a making scene) showing its next button once it has started;
    /// the pizza, shopping and recipe scenes once they have played what they offer.
    /// </summary>
    public static RunGoal SceneDone { get; } = run =>
        FoodSceneMoves.Plays(run.Host.Scene.Name)
            ? FoodSceneMoves.Finished(run.Host)
            : SceneFinished(run) || (run.LastFinishAt is null && run.Host.Frame > 0 && NextButton.Shown(run.Host));

    /// <summary>The goal of a build: a one-scene build ends with its scene's finish, a whole build with its round of areas.</summary>
    public static RunGoal For(bool oneScene, AreaRound round) =>
        oneScene ? SceneDone : run => round.IsOver(run.Host);

    /// <summary>
    /// Over once the scene just opened had been opened before in this run: a chain of scenes has come round, or gone
    /// back; whether in order, as its goal asks, <see cref="ChainOrder.Shortfall"/> says.
    /// </summary>
    public static RunGoal ChainClosed { get; } = run =>
        run.Host.PendingScene is null && run.ScenesOpened.Count > 1 &&
        run.ScenesOpened.Take(run.ScenesOpened.Count - 1).Contains(run.ScenesOpened[^1], StringComparer.Ordinal);
}
