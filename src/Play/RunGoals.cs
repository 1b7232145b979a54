namespace CleanAndCook.Play;

/// <summary>The goals that end a run: a scene finished, or a build's own goal.</summary>
public static class RunGoals
{
    /// <summary>Game seconds a finish is given to play out (its cue, the thank-you picture) before the run ends.</summary>
    public const double FinishSeconds = 3;

    // The goals of multi-scene builds, by build name, as "every area finished and back on scene 1".
    private static readonly Dictionary<string, RunGoal> ByBuild = new(StringComparer.Ordinal);

    /// <summary>A completion flag has been written (some key set to 1) and <see cref="FinishSeconds"/> have passed since.</summary>
    public static RunGoal SceneFinished { get; } = run => run.LastFinishAt is double at && run.Host.Time + 1e-9 >= at + FinishSeconds;

    /// <summary>The goal of a build: its own when it has one, else <see cref="SceneFinished"/> (always, for a one-scene build).</summary>
    public static RunGoal For(string buildName, bool oneScene) =>
        !oneScene && ByBuild.TryGetValue(buildName, out RunGoal? goal) ? goal : SceneFinished;
}
