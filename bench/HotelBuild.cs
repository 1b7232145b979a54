/*
 * Times a whole play of the hotel build: setup loads the content once, then each call makes a new
 * round and run, so nothing played carries over.
 */
using BenchmarkDotNet.Attributes;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play;

namespace CleanAndCook.Bench;

/// <summary>The whole hotel build played by the scripted player, from the menu through every area.</summary>
[MemoryDiagnoser]
public class HotelBuild
{
    private GameContent _content = null!;

    [GlobalSetup]
    public void Setup() => _content = Content.Load();

    [Benchmark]
    public double PlayAllAreas()
    {
        // Moves, watching and goal must share this one round.
        var round = new AreaRound();
        using var run = new PlayRun(_content, _content.Build("hotel"), new MemoryPreferenceStore(), moves: SceneMoves.ForGame(round));
        round.Watch(run);
        if (!run.Play(RunGoals.For(oneScene: false, round), 3600))
        {
            // A play that gets stuck fails here instead of being timed.
            throw new InvalidOperationException(run.Player.Stuck?.ToString());
        }
        return run.Host.Time;
    }
}
