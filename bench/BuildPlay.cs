using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play;

namespace CleanAndCook.Bench;

/// <summary>Each build of content/builds played whole by the scripted player, from its first scene to its goal.</summary>
[MemoryDiagnoser]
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
        var round = new AreaRound();
        using var run = new PlayRun(Content.Shared, Content.Shared.Build(build), new MemoryPreferenceStore(), moves: SceneMoves.ForGame(round));
        round.Watch(run);
        if (!run.Play(RunGoals.For(oneScene: false, round), 3600))
        {
            throw new InvalidOperationException(run.Player.Stuck?.ToString());
        }
        return run.Host.Time;
    }
}
