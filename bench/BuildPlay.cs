using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Bench;

/// <summary>Each build of content/builds played whole by the scripted player, from its first scene to its goal, as the runner plays it.</summary>
[MemoryDiagnoser]
[WarmupCount(Runs.Warmups)]
[IterationCount(Runs.Iterations)]
public class BuildPlay
{
    /// <summary>Every build file; a new one joins without a change here.</summary>
    public static IEnumerable<string> Builds() =>
        Directory.GetFiles(Path.Combine(Content.Folder, "builds"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!;

    [ParamsSource(nameof(Builds))]
    public string build { get; set; } = "";

    [Benchmark]
    public double Play()
    {
        // As the runner plays a build: a making build as a chain of next buttons, any other as a round of its areas.
        GameBuild played = Content.Shared.Build(build);
        BuildPlan plan = BuildPlan.For(played, oneScene: false);
        using var run = new PlayRun(Content.Shared, played, new MemoryPreferenceStore(), moves: plan.Moves);
        plan.Round.Watch(run);
        if (!run.Play(plan.Goal, 3600))
        {
            throw new InvalidOperationException(run.Player.Stuck?.ToString());
        }
        return run.Host.Time;
    }
}
