using CleanAndCook.Game.shell;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Behaviours;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Moves;

namespace CleanAndCook.Play.Runs;

/// <summary>The goals that end a run: a scene finished, or a build's own goal.</summary>
public static class RunGoals
{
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
            : SceneFinished(run) || (run.LastFinishAt is null && run.Host.Frame > 0 && MakingMoves.NextShown(run.Host));

    /// <summary>The goal of a build: a one-scene build ends with its scene's finish, a whole build with its round of areas.</summary>
    public static RunGoal For(bool oneScene, AreaRound round) =>
        oneScene ? SceneDone : run => round.IsOver(run.Host);

    /// <summary>
    /// False for a scene of the game's shell alone (its main menu, an area selection, the start-up scene, the ad test),
    /// whose behaviours are all marked <see cref="IShellBehaviour"/>: such a scene leads on to other scenes of a build by
    /// number, or only shows ads, so played alone it has nothing to finish. Any other behaviour of content (a cleaning
    /// or making controller) gives the scene a goal, and so does having none at all: what such a scene lacks, its play
    /// shows.
    /// </summary>
    public static bool HasGoalOfItsOwn(GameContent content, string scene)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var host = new GameHost(content.OneSceneBuild(scene), content.HostOptions(new MemoryPreferenceStore()));
        // The engine's own behaviours (a toolkit button) say nothing of what the scene is.
        Behaviour[] behaviours = [.. host.Scene.AllObjects().SelectMany(o => o.GetAll<Behaviour>()).Where(b => b.GetType().Assembly != typeof(Behaviour).Assembly)];
        return behaviours.Length == 0 || behaviours.Any(b => b is not IShellBehaviour);
    }
}
