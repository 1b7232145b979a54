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
        GameContent content = facts.Content;
        GuardedWriter output = outputs.Output;
        GuardedWriter error = outputs.Error;
        int opened = 0;
        var unopened = new HashSet<string>(StringComparer.Ordinal);
        var inBuilds = new HashSet<string>(StringComparer.Ordinal);
        foreach (GameBuild b in content.Builds)
        {
            for (int i = 0; i < b.Scenes.Count && !outputs.Failed; i++)
            {
                inBuilds.Add(b.Scenes[i].Name);
                if (!CheckScene(content, b, i, $"build '{b.Name}' scene {i} '{b.Scenes[i].Name}'", output, error))
                {
                    unopened.Add(b.Scenes[i].Name);
                }
                opened++;
            }
        }
        foreach (string name in content.SceneNames.Where(n => !inBuilds.Contains(n) && !outputs.Failed))
        {
            // Empty scenes after it, so that a scene that moves on at once (a start-up scene) has somewhere to go.
            GameBuild alone = content.OneSceneBuild(name);
            var padded = new GameBuild(name, [alone.Scenes[0], .. Enumerable.Range(1, 9).Select(i => new SceneSource($"empty {i}", _ => { }))],
                alone.ScreenWidth, alone.ScreenHeight);
            if (!CheckScene(content, padded, 0, $"scene '{name}' (in no build)", output, error))
            {
                unopened.Add(name);
            }
            opened++;
        }
        int played = 0;
        int playFailures = 0;
        int playErrors = 0;
        // A scene that did not open cleanly has been told about; playing it would only tell it again.
        foreach (string name in content.SceneNames.Where(n => !unopened.Contains(n) && !outputs.Failed))
        {
            if (!facts.HasGoalOfItsOwn(name))
            {
                output.WriteLine($"scene '{name}': not played alone, it has no goal of its own");
                continue;
            }
            played++;
            GameBuild build = content.OneSceneBuild(name);
            CheckOutcome outcome = CheckPlay(content, build, BuildPlan.For(build, oneScene: true), $"scene '{name}' played alone", output, error);
            playFailures += outcome == CheckOutcome.notReached ? 1 : 0;
            playErrors += outcome == CheckOutcome.reachedWithErrors ? 1 : 0;
        }
        int buildsPlayed = 0;
        int buildFailures = 0;
        int buildErrors = 0;
        int buildsSkipping = 0;
        // Each scene may reach its goal alone and the build still not reach its own: a scene number it lacks, a chain that never closes.
        foreach (GameBuild b in content.Builds.Where(_ => !outputs.Failed))
        {
            if (b.Scenes.FirstOrDefault(s => unopened.Contains(s.Name)) is { } broken)
            {
                output.WriteLine($"build '{b.Name}': not played, its scene '{broken.Name}' did not open cleanly");
                continue;
            }
            buildsPlayed++;
            CheckOutcome outcome = CheckPlay(content, b, BuildPlan.For(b, oneScene: false), $"build '{b.Name}' played to its goal", output, error);
            buildFailures += outcome == CheckOutcome.notReached ? 1 : 0;
            buildErrors += outcome == CheckOutcome.reachedWithErrors ? 1 : 0;
            buildsSkipping += outcome == CheckOutcome.reachedSkippingAreas ? 1 : 0;
        }
        if (unopened.Count + playFailures + playErrors + buildFailures + buildErrors + buildsSkipping > 0)
        {
            error.WriteLine($"{unopened.Count} of {Counted.Of(opened, "scene")} failed to open cleanly, {playFailures} of {played} played alone failed to reach their goal{WithErrors(playErrors)}, " +
                $"{buildFailures} of {Counted.Of(buildsPlayed, "build")} played failed to reach their goal{WithErrors(buildErrors)}" +
                (buildsSkipping > 0 ? $" and {buildsSkipping} reached it leaving areas unopened." : "."));
            return ExitCodes.Failed;
        }
        output.WriteLine($"content is good: {Counted.Of(content.Builds.Count, "build")}, {Counted.Of(opened, "scene")} opened, {played} played alone to their goal, " +
            $"{Counted.Of(buildsPlayed, "build")} played to their goal.");
        return ExitCodes.Done;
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
            output.WriteLine($"{what}: ok, {Counted.Of(objects, "object")}");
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
        reachedSkippingAreas,
        notReached,
    }

    /// <summary>
    /// Plays <paramref name="build"/> to the goal of <paramref name="plan"/>, as a play does but with no stored values,
    /// and tells on <paramref name="error"/> what went wrong: the goal not reached, or reached meeting game errors.
    /// </summary>
    private static CheckOutcome CheckPlay(GameContent content, GameBuild build, BuildPlan plan, string what, TextWriter output, TextWriter error)
    {
        try
        {
            using var run = new PlayRun(content, build, new MemoryPreferenceStore(), moves: plan.Moves);
            plan.Round.Watch(run);
            IReadOnlyList<string> errors = run.Host.Console.Errors;
            if (!run.Play(plan.Goal, RunGoals.MaxSeconds))
            {
                StuckReport? stuck = run.Player.Stuck;
                // What the game wrote before the player got stuck is most often why nothing moved; the report tells it apart from what its last tries set off.
                string written = stuck is { Errors.Length: > 0 } ? " " + stuck.Errors : "";
                error.WriteLine(PrintableText.Escape($"{what}: the player is {stuck?.Headline} Last move: {stuck?.LastMove ?? "none"}.{written}"));
                return CheckOutcome.notReached;
            }
            if (errors.Count > 0)
            {
                error.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture,
                    $"{what}: reached its goal at {run.Host.Time:0.0} s, meeting game errors on the way: the game wrote {Counted.Of(errors.Count, "error")}; the first: {errors[0]}")));
                return CheckOutcome.reachedWithErrors;
            }
            // A fresh play opens every area: one it passes by is one a new player never sees.
            if (!plan.IsChain && build.Scenes.Count > 1 && plan.Round.Unopened(run.Host) is { Count: > 0 } skipped)
            {
                error.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture,
                    $"{what}: reached it at {run.Host.Time:0.0} s as on a new install without opening {string.Join("; nor ", skipped)}.")));
                return CheckOutcome.reachedSkippingAreas;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: ok, {run.Host.Time:0.0} s of game time, {Counted.Of(run.Player.MovesMade, "move")}"));
            return CheckOutcome.reached;
        }
#pragma warning disable CA1031 // what the player throws is this play's failure, and the check goes on with the next
        catch (Exception e)
#pragma warning restore CA1031
        {
            error.WriteLine(PrintableText.Escape($"{what}: the player stopped: {e.Message}"));
            return CheckOutcome.notReached;
        }
    }
}
