using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Player;
using CleanAndCook.Play.Print;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// --check: opens every scene of every build and every other scene file, and plays every scene with a goal of its own
/// alone and every build to its goal, with no stored values, telling what is wrong.
/// </summary>
internal static class CheckCommand
{
    /// <summary>Opens and plays what --check says; 0 when all is good, 1 when anything failed (each told on the error output).</summary>
    public static int Run(ContentFacts facts, Outputs outputs)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(outputs);
        var tally = new Tally();
        HashSet<string> unopened = OpenEveryScene(facts.Content, outputs, tally);
        PlayScenesAlone(facts, outputs, unopened, tally);
        PlayBuilds(facts, outputs, unopened, tally);
        if (unopened.Count + tally.Failed > 0)
        {
            outputs.Error.WriteLine($"{ReadFrom(facts.Content.Folder)}: {unopened.Count} of {Counted.Of(tally.Opened, "scene")} failed to open cleanly, {tally.SceneFailures} of {tally.Played} played alone failed to reach their goal{WithErrors(tally.SceneErrors)}, " +
                $"{tally.BuildFailures} of {Counted.Of(tally.BuildsPlayed, "build")} played failed to reach their goal{WithErrors(tally.BuildErrors)}.");
            return ExitCodes.Failed;
        }
        outputs.Output.WriteLine($"{ReadFrom(facts.Content.Folder)} is good: {Counted.Of(facts.Content.Builds.Count, "build")}, {Counted.Of(tally.Opened, "scene")} opened, {tally.Played} played alone to their goal, " +
            $"{Counted.Of(tally.BuildsPlayed, "build")} played to their goal.");
        return ExitCodes.Done;
    }

    /// <summary>
    /// The verdict on content whose <paramref name="problems"/> (told already) kept it from loading, for a folder that
    /// is a content folder, where the problems name its files but not the folder.
    /// </summary>
    public static void TellUnloaded(string folder, int problems, Outputs outputs) =>
        outputs.Error.WriteLine($"{ReadFrom(folder)}: not loaded, for the {Counted.Of(problems, "problem")} above, so nothing was played.");

    // A verdict names the folder it read: the native program's own copy of the content is not the one an author edits.
    private static string ReadFrom(string? folder) =>
        folder is null ? "content" : $"content in '{PrintableText.PathPiece(Path.GetFullPath(folder))}'";

    /// <summary>What the check has opened and played so far, and how much of it failed.</summary>
    private sealed class Tally
    {
        public int Opened { get; set; }

        public int Played { get; set; }

        public int SceneFailures { get; set; }

        public int SceneErrors { get; set; }

        public int BuildsPlayed { get; set; }

        public int BuildFailures { get; set; }

        public int BuildErrors { get; set; }

        public int Failed => SceneFailures + SceneErrors + BuildFailures + BuildErrors;
    }

    /// <summary>Opens every scene of every build, then every scene file no build lists: the names of those that did not open cleanly.</summary>
    private static HashSet<string> OpenEveryScene(GameContent content, Outputs outputs, Tally tally)
    {
        var unopened = new HashSet<string>(StringComparer.Ordinal);
        var inBuilds = new HashSet<string>(StringComparer.Ordinal);
        foreach (GameBuild b in content.Builds)
        {
            for (int i = 0; i < b.Scenes.Count && !outputs.Failed; i++)
            {
                inBuilds.Add(b.Scenes[i].Name);
                if (!CheckScene(content, b, i, $"build '{b.Name}' scene {i} '{b.Scenes[i].Name}'", outputs.Output, outputs.Error))
                {
                    unopened.Add(b.Scenes[i].Name);
                }
                tally.Opened++;
            }
        }
        foreach (string name in content.SceneNames.Where(n => !inBuilds.Contains(n) && !outputs.Failed))
        {
            // Empty scenes after it, so that a scene that moves on at once (a start-up scene) has somewhere to go.
            GameBuild alone = content.OneSceneBuild(name);
            var padded = new GameBuild(name, [alone.Scenes[0], .. Enumerable.Range(1, 9).Select(i => new SceneSource($"empty {i}", _ => { }))],
                alone.ScreenWidth, alone.ScreenHeight);
            if (!CheckScene(content, padded, 0, $"scene '{name}' (in no build)", outputs.Output, outputs.Error))
            {
                unopened.Add(name);
            }
            tally.Opened++;
        }
        return unopened;
    }

    /// <summary>Plays every scene with a goal of its own alone, from a fresh start.</summary>
    private static void PlayScenesAlone(ContentFacts facts, Outputs outputs, HashSet<string> unopened, Tally tally)
    {
        GameContent content = facts.Content;
        // A scene that did not open cleanly has been told about; playing it would only tell it again.
        foreach (string name in content.SceneNames.Where(n => !unopened.Contains(n) && !outputs.Failed))
        {
            if (!facts.HasGoalOfItsOwn(name))
            {
                outputs.Output.WriteLine(PrintableText.Escape($"scene '{name}': not played alone, it has no goal of its own"));
                continue;
            }
            tally.Played++;
            GameBuild build = content.OneSceneBuild(name);
            CheckOutcome outcome = CheckPlay(facts, build, BuildPlan.For(build, oneScene: true), ($"scene '{name}' played alone", $"scene '{name}' played alone"), outputs);
            tally.SceneFailures += outcome == CheckOutcome.notReached ? 1 : 0;
            tally.SceneErrors += outcome == CheckOutcome.reachedWithErrors ? 1 : 0;
        }
    }

    /// <summary>Plays every build whose scenes all opened cleanly to its own goal, from a fresh start.</summary>
    private static void PlayBuilds(ContentFacts facts, Outputs outputs, HashSet<string> unopened, Tally tally)
    {
        // Each scene may reach its goal alone and the build still not reach its own: a scene number it lacks, a chain that never closes.
        foreach (GameBuild b in facts.Content.Builds.Where(_ => !outputs.Failed))
        {
            if (b.Scenes.FirstOrDefault(s => unopened.Contains(s.Name)) is { } broken)
            {
                outputs.Output.WriteLine(PrintableText.Escape($"build '{b.Name}': not played, its scene '{broken.Name}' did not open cleanly"));
                continue;
            }
            tally.BuildsPlayed++;
            CheckOutcome outcome = CheckPlay(facts, b, BuildPlan.For(b, oneScene: false), ($"build '{b.Name}' played to its goal", $"build '{b.Name}' not played to its goal"), outputs);
            tally.BuildFailures += outcome == CheckOutcome.notReached ? 1 : 0;
            tally.BuildErrors += outcome == CheckOutcome.reachedWithErrors ? 1 : 0;
        }
    }

    /// <summary>Opens one scene and runs its first frame: wakes and starts must not write errors.</summary>
    private static bool CheckScene(GameContent content, GameBuild build, int index, string what, TextWriter output, TextWriter error)
    {
        try
        {
            using var host = new GameHost(build, content.HostOptions(new MemoryPreferenceStore(), firstScene: index));
            int objects = host.Scene.AllObjects().Count();
            host.Step();
            if (host.Console.Errors.Count > 0)
            {
                error.WriteLine(PrintableText.Escape($"{what}: {host.Console.Errors[0]}"));
                return false;
            }
            output.WriteLine(PrintableText.Escape($"{what}: ok, {Counted.Of(objects, "object")}"));
            return true;
        }
#pragma warning disable CA1031 // a scene that cannot open is reported, and the check goes on with the next
        catch (Exception e)
#pragma warning restore CA1031
        {
            error.WriteLine(PrintableText.Escape($"{what}: did not open: {e.Message}"));
            return false;
        }
    }

    private static string WithErrors(int count) => count > 0 ? $" and {count} reached it meeting game errors" : "";

    /// <summary>How a play of --check ended.</summary>
    private enum CheckOutcome
    {
        reached,
        reachedWithErrors,
        notReached,
    }

    /// <summary>
    /// Plays <paramref name="build"/> to the goal of <paramref name="plan"/>, as a play does but with no stored values,
    /// and tells on the error output what went wrong: the goal not reached (the player stuck, or a scene of the build
    /// never played), or reached meeting game errors. <paramref name="what"/> leads the line of a play that reached it
    /// and of one that did not.
    /// </summary>
    private static CheckOutcome CheckPlay(ContentFacts facts, GameBuild build, BuildPlan plan, (string Reached, string NotReached) what, Outputs outputs)
    {
        TextWriter error = outputs.Error;
        try
        {
            using var run = new PlayRun(facts.Content, build, new MemoryPreferenceStore(), moves: plan.Moves);
            plan.Round.Watch(run);
            bool over = run.Play(plan.Goal, RunGoals.MaxSeconds);
            // A fresh play opens every scene the build holds: one it passes by, for whatever reason, is one a new player never sees.
            string? shortfall = plan.Shortfall(run, facts);
            if (!over)
            {
                StuckReport? stuck = run.Player.Stuck;
                // What the game wrote before the player got stuck is most often why nothing moved; the report tells it apart from what its last tries set off.
                string written = stuck is { Errors.Length: > 0 } ? " " + stuck.Errors : "";
                string left = shortfall is null ? "" : $" Left unplayed: {shortfall}.";
                error.WriteLine(PrintableText.Escape($"{what.NotReached}: the player is {stuck?.Headline} Last move: {stuck?.LastMove ?? "none"}.{written}{left}"));
                return CheckOutcome.notReached;
            }
            if (shortfall is not null)
            {
                error.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture, $"{what.NotReached}: its play ended at {run.Host.Time:0.0} s as on a new install, but {shortfall}.")));
                return CheckOutcome.notReached;
            }
            if (run.Player.GameErrors is { Count: > 0 } errors)
            {
                error.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture,
                    $"{what.Reached}: reached its goal at {run.Host.Time:0.0} s, meeting game errors on the way: the game wrote {Counted.Of(errors.Count, "error")}; the first: {errors[0]}")));
                return CheckOutcome.reachedWithErrors;
            }
            outputs.Output.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture, $"{what.Reached}: ok, {run.Host.Time:0.0} s of game time, {Counted.Of(run.Player.MovesMade, "move")}")));
            return CheckOutcome.reached;
        }
#pragma warning disable CA1031 // what the player throws is this play's failure, and the check goes on with the next
        catch (Exception e)
#pragma warning restore CA1031
        {
            error.WriteLine(PrintableText.Escape($"{what.NotReached}: the player stopped: {e.Message}"));
            return CheckOutcome.notReached;
        }
    }
}
