using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Services;
using CleanAndCook.Play.Print;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>A play: a build, or one scene alone, played by the scripted player, with what happens printed line by line.</summary>
internal static class PlayCommand
{
    /// <summary>Plays what <paramref name="request"/> asks, printing what happens, and says how it ended.</summary>
    public static int Run(ContentFacts facts, PlayRequest request, Outputs outputs)
    {
        ArgumentNullException.ThrowIfNull(facts);
        GameContent content = facts.Content;
        GuardedWriter output = outputs.Output;
        GuardedWriter error = outputs.Error;
        GameBuild? build;
        string? sceneName = request.Scene;
        if (sceneName is null)
        {
            string name = request.Build ?? BuildPlan.DefaultBuild;
            if (!content.TryBuild(name, out build))
            {
                return CommandLine.UsageError(UnknownName(facts, "a build", name, [.. content.Builds.Select(b => b.Name)]), error);
            }
        }
        else if (!content.SceneNames.Contains(sceneName))
        {
            // The scenes it would refuse are no help to one who asks to play a scene alone.
            return CommandLine.UsageError(UnknownName(facts, "a scene with a goal of its own", sceneName, [.. content.SceneNames.Where(n => facts.HasGoalOfItsOwn(n))]), error);
        }
        else if (!facts.HasGoalOfItsOwn(sceneName))
        {
            IReadOnlyList<string> opening = NearestNames.BuildsOpening(content, sceneName);
            return CommandLine.UsageError($"Expected a scene with a goal of its own, found '{sceneName}', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none" +
                (opening.Count == 0 ? ", and no build opens it in its play." : $"; play it in a build that opens it: {NearestNames.Some(opening)}."), error);
        }
        else
        {
            build = content.OneSceneBuild(sceneName);
        }
        if (!request.Fresh && request.PreferencesPath is null && GivenPaths.DataFolderProblem() is string unusable)
        {
            error.WriteLine(PrintableText.Escape(unusable));
            return ExitCodes.Failed;
        }
        PlayRun? run = null;
        // A save that fails during play is also a line of the game's console, beside the finish it did not stop.
        FilePreferenceStore? file = request.Fresh ? null : PreferenceFiles.Open(facts, build, sceneName, request.PreferencesPath, warning =>
        {
            error.WriteLine("warning: " + PrintableText.Escape(warning));
            run?.Host.Console.Warning(warning);
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {(sceneName is null ? $"build '{build.Name}'" : $"scene '{sceneName}' alone")}: {Counted.Of(build.Scenes.Count, "scene")}, {build.ScreenWidth}x{build.ScreenHeight}, --seed {request.RandomStart}"));
        output.WriteLine(file is null
            ? "preferences: none (--fresh: as on a new install, nothing is read or written)"
            : "preferences: " + PrintableText.Escape(file.Path));
        if (file is not null && sceneName is null && PreferenceFiles.NoTicksNote(facts, build, keeps: !file.KnownUnwritable) is string note)
        {
            output.WriteLine(note);
        }
        BuildPlan plan = BuildPlan.For(build, oneScene: sceneName is not null);
        bool chain = plan.IsChain;
        using PlayRun played = run = new PlayRun(content, build, file ?? (IPreferenceStore)new MemoryPreferenceStore(), request.RandomStart, plan.Moves, progress: output, log: request.Log ? output : null);
        plan.Round.Watch(run);
        // Output that cannot be written ends the run: nobody would see the rest.
        bool done = run.Play(r => outputs.Failed || plan.Goal(r), RunGoals.MaxSeconds);
        if (!done)
        {
            error.WriteLine(run.Player.Stuck);
            output.WriteLine("stopped after " + run.Summary());
            return ExitCodes.Failed;
        }
        if (chain)
        {
            output.WriteLine("  chain: " + string.Join(" > ", run.ScenesOpened));
        }
        foreach (AreaVisit visit in chain ? [] : plan.Round.Visits)
        {
            output.WriteLine("  " + visit);
        }
        if (!chain && sceneName is null && plan.Round.Visits.Count == 0)
        {
            output.WriteLine(file is null
                ? $"nothing left to play: build '{build.Name}' shows no area to clean."
                : PrintableText.Escape($"nothing left to play: every area of build '{build.Name}' is ticked by the values kept in {PreferenceFiles.KeptIn(file)} (--fresh plays as on a new install)."));
        }
        output.WriteLine("done in " + run.Summary());
        int exit = ExitCodes.Done;
        if (run.Host.Console.Errors.Count > 0)
        {
            error.WriteLine(PrintableText.Escape($"The game wrote {run.Host.Console.Errors.Count} errors; the first: {run.Host.Console.Errors[0]}"));
            exit = ExitCodes.Failed;
        }
        // A store said at the start to write nothing keeps its flags in memory as it said; any other has lost them.
        if (file is { KnownUnwritable: false } && run.FlagsNotSaved.Count > 0)
        {
            error.WriteLine(PrintableText.Escape($"Could not save {string.Join(", ", run.FlagsNotSaved)} to '{file.Path}' ({file.LastSaveProblem ?? "the save failed"}), even on a last try as the run ended; they are lost."));
            exit = ExitCodes.Failed;
        }
        return exit;
    }

    /// <summary>Names listed whole in a message; past them a reader is sent to --list.</summary>
    private const int ListedAtMost = 10;

    /// <summary>
    /// What a name that is none of <paramref name="names"/> gets told: the nearest names where some are near, else the
    /// names themselves when they are few enough to read.
    /// </summary>
    private static string UnknownName(ContentFacts facts, string what, string found, IReadOnlyList<string> names)
    {
        // Any build or scene near it, offered for what it is: "--scene hotel" meant the build.
        IReadOnlyList<string> near = NearestNames.InContent(facts, found);
        if (near.Count > 0)
        {
            return $"Expected {what}, found '{CommandLine.Echo(found)}': did you mean {NearestNames.Or(near, n => n)}?";
        }
        return names.Count <= ListedAtMost
            ? $"Expected {what} named one of {string.Join(", ", names.Select(n => $"'{n}'"))}, found '{CommandLine.Echo(found)}'."
            : string.Create(CultureInfo.InvariantCulture, $"Expected {what}, found '{CommandLine.Echo(found)}', which names none of the {names.Count}; --list shows them.");
    }
}
