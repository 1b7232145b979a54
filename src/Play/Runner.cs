using System.CommandLine;
using System.CommandLine.Help;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Play;

/// <summary>
/// The command line: plays a build (or one scene) with the scripted player and prints what happens, lists the builds,
/// or checks that every scene of every build opens and that every scene with a goal of its own plays to it. Exit codes:
/// 0 done, 1 bad content, a stuck player or output that cannot be written, 2 a usage error.
/// </summary>
public static class Runner
{
    public const string DefaultBuild = "hotel";

    /// <summary>Game seconds a whole run may take before it counts as stuck.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>The line printed after a usage error.</summary>
    public const string Usage =
        "usage: CleanAndCook.Play [--build NAME | --scene NAME] [--prefs PATH | --fresh] [--seed N] [--log] [--content DIR]" +
        " | --list [--content DIR] | --check [--content DIR] | --tidy FILE... | --help | --version";

    /// <summary>
    /// Runs the command line <paramref name="args"/>. A write to <paramref name="output"/> that fails ends the run: one
    /// line on <paramref name="error"/> and exit 1, or no line when the reader closed its pipe.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var guarded = new GuardedWriter(output);
        // Nothing is left to tell when the error output fails too; the exit code still says it.
        var errors = new GuardedWriter(error);
        int exit = Parse(args, guarded, errors);
        if (guarded.Failure is { } failure)
        {
            if (!guarded.ReaderLeft)
            {
                errors.WriteLine(PrintableText.Escape($"Could not write the output ({failure.Message}); the run stopped there."));
            }
            return 1;
        }
        return exit;
    }

    private static int Parse(string[] args, GuardedWriter output, TextWriter error)
    {
        var build = new Option<string?>("--build") { Description = $"The build to play, a file of content/builds without '.json' (default: {DefaultBuild}).", HelpName = "NAME" };
        var scene = new Option<string?>("--scene") { Description = "Plays this one scene alone, a file of content/scenes without '.json'; a scene with no goal of its own (a menu, a selection) is refused: play a build that holds it.", HelpName = "NAME" };
        var prefs = new Option<string?>("--prefs") { Description = $"The preferences file (default: one per build in {PreferenceFiles.Folder()}, {PreferenceFiles.SharedFileName} for {DefaultBuild} and prefs-NAME.json for build NAME).", HelpName = "PATH" };
        var fresh = new Option<bool>("--fresh") { Description = "Plays as on a new install: reads no stored values, keeps the flags in memory and writes nothing." };
        var randomStart = new Option<int>("--seed") { Description = "Fixes the game's random source; the same number plays the same game.", HelpName = "N" };
        var log = new Option<bool>("--log") { Description = "Prints the game's console lines as they are written." };
        var list = new Option<bool>("--list") { Description = "Lists the builds and their scenes, and every scene file, marking those with no goal of their own." };
        var check = new Option<bool>("--check") { Description = "Opens every scene of every build, plays every scene that has a goal of its own to that goal, and reports what is wrong." };
        var content = new Option<string?>("--content") { Description = "The content folder (default: the one beside the program).", HelpName = "DIR" };
        var tidy = new Option<string[]>("--tidy") { Description = "Rewrites the given content files in the canonical layout, and does nothing else.", HelpName = "FILE", AllowMultipleArgumentsPerToken = true };
        Option[] ours = [build, scene, prefs, fresh, randomStart, log, list, check, content, tidy];
        var root = new RootCommand("Plays CleanAndCook with a scripted player, headless, and prints what happens.");
        foreach (Option option in ours)
        {
            root.Options.Add(option);
        }
        root.Validators.Add(result =>
        {
            // GetResult, not GetValue: a value that did not parse has its own error and must not throw here.
            string[] given = [.. ours.Where(o => result.GetResult(o) is not null).Select(o => o.Name)];
            if (CombinationProblem(given) is string problem)
            {
                result.AddError(problem);
            }
        });
        string[] names = [.. root.Options.Select(o => o.Name)];
        foreach (Option<string?> named in (Option<string?>[])[build, scene, prefs, content])
        {
            named.Validators.Add(result =>
            {
                // "--build --list" would otherwise play a build named "--list".
                if (result.Tokens is [{ Value: string value }] && names.Contains(value, StringComparer.Ordinal))
                {
                    result.AddError($"Expected a value after {named.Name}, found the option '{value}'.");
                }
            });
        }
        prefs.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: string path }] && PreferencesPathProblem(path) is string problem)
            {
                result.AddError(problem);
            }
        });
        content.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: "" }])
            {
                result.AddError("Expected --content to name the content folder, found an empty text.");
            }
        });
        root.SetAction(parsed =>
        {
            if (parsed.GetValue(tidy) is { Length: > 0 } files)
            {
                return ContentTidy.Run(files, output, error);
            }
            string folder = parsed.GetValue(content) ?? Path.Combine(AppContext.BaseDirectory, "content");
            GameContent loaded;
            try
            {
                loaded = GameContent.Load(folder, BehaviourTypes());
            }
            catch (SceneDataException e)
            {
                error.WriteLine(e.Message);
                return 1;
            }
            if (parsed.GetValue(list))
            {
                List(loaded, output);
                return 0;
            }
            if (parsed.GetValue(check))
            {
                return Check(loaded, output, error);
            }
            return Play(loaded, new PlayRequest(parsed.GetValue(build), parsed.GetValue(scene), parsed.GetValue(prefs), parsed.GetValue(fresh),
                parsed.GetValue(randomStart), parsed.GetValue(log)), output, error);
        });

        ParseResult parsedArgs = root.Parse(args);
        // Help and the version ignore the rest of the line, its errors too: "--help --frob" would say nothing of "--frob".
        foreach (Option alone in root.Options.Where(o => o is HelpOption or VersionOption))
        {
            string[] tokens = [alone.Name, .. alone.Aliases];
            if (parsedArgs.GetResult(alone) is not null && args.FirstOrDefault(a => !tokens.Contains(a, StringComparer.Ordinal)) is string other)
            {
                return UsageError($"Expected {alone.Name} alone, found it with '{other}'.", error);
            }
        }
        if (parsedArgs.Errors.Count > 0)
        {
            return UsageError(parsedArgs.Errors[0].Message, error);
        }
        return parsedArgs.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Why the options <paramref name="given"/> (by name) cannot mean what they say together, or null: one thing to do
    /// (play, list, check or tidy), the options of a play only with a play, a preferences file or none, and the content
    /// folder only where content is read.
    /// </summary>
    private static string? CombinationProblem(IReadOnlyCollection<string> given)
    {
        string[] tasks = [.. given.Where(n => n is "--build" or "--scene" or "--list" or "--check" or "--tidy")];
        if (tasks.Length > 1)
        {
            return $"Expected at most one of --build, --scene, --list, --check and --tidy, found {And(tasks)}.";
        }
        string? task = tasks.FirstOrDefault();
        if (task is "--list" or "--check" or "--tidy" && given.FirstOrDefault(n => n is "--prefs" or "--fresh" or "--seed" or "--log") is string played)
        {
            return $"Expected {played} only where a build or a scene is played, found it with {task}.";
        }
        if (given.Contains("--prefs") && given.Contains("--fresh"))
        {
            return "Expected one of --prefs and --fresh, found both: --fresh reads and writes no preferences file.";
        }
        if (task is "--tidy" && given.Contains("--content"))
        {
            return "Expected --content only where content is read (a play, --list or --check), found it with --tidy, which rewrites the files it names.";
        }
        return null;
    }

    private static string And(string[] names) =>
        names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " and " + names[^1];

    private static int UsageError(string message, TextWriter error)
    {
        error.WriteLine(PrintableText.Escape(message));
        error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Why a preferences file can never be kept at <paramref name="path"/>, or null; what is at the path now (a pipe, a bad file) the store itself deals with.</summary>
    public static string? PreferencesPathProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            return "Expected --prefs to name the preferences file, found an empty text.";
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            return $"Expected --prefs as a file path, found '{path}': {e.Message}";
        }
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(full))
        {
            return $"Expected --prefs to name the preferences file, found the folder '{full}'.";
        }
        for (string? folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                return $"Expected --prefs inside a folder, found that '{folder}' is a file.";
            }
            if (Directory.Exists(folder))
            {
                break;
            }
        }
        return null;
    }

    /// <summary>Where the preferences of <paramref name="build"/> live unless --prefs says: a file of its own in the user's local data folder.</summary>
    public static string DefaultPreferencesPath(string build = DefaultBuild) => Path.Combine(PreferenceFiles.Folder(), PreferenceFiles.FileName(build));

    /// <summary>The behaviour classes that content may name: the game's.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Play.csproj keeps the game assembly whole (TrimmerRootAssembly).")]
    public static IReadOnlyList<Type> BehaviourTypes() =>
        GameContent.BehaviourTypesIn(typeof(CleanAndCook.Game.core.GameManager).Assembly);

    private static void List(GameContent content, TextWriter output)
    {
        output.WriteLine("builds:");
        foreach (GameBuild b in content.Builds)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {b.Name} ({b.ScreenWidth}x{b.ScreenHeight})"));
            for (int i = 0; i < b.Scenes.Count; i++)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {i}  {b.Scenes[i].Name}"));
            }
        }
        output.WriteLine("scenes:");
        foreach (string name in content.SceneNames)
        {
            output.WriteLine(RunGoals.HasGoalOfItsOwn(content, name) ? "  " + name : $"  {name}  (no goal of its own: played in a build)");
        }
    }

    private static int Check(GameContent content, GuardedWriter output, TextWriter error)
    {
        int opened = 0;
        var failed = new HashSet<string>(StringComparer.Ordinal);
        var inBuilds = new HashSet<string>(StringComparer.Ordinal);
        foreach (GameBuild b in content.Builds)
        {
            for (int i = 0; i < b.Scenes.Count && !output.Failed; i++)
            {
                inBuilds.Add(b.Scenes[i].Name);
                if (!CheckScene(content, b, i, $"build '{b.Name}' scene {i} '{b.Scenes[i].Name}'", output, error))
                {
                    failed.Add(b.Scenes[i].Name);
                }
                opened++;
            }
        }
        foreach (string name in content.SceneNames.Where(n => !inBuilds.Contains(n) && !output.Failed))
        {
            // Empty scenes after it, so that a scene that moves on at once (a start-up scene) has somewhere to go.
            GameBuild alone = content.OneSceneBuild(name);
            var padded = new GameBuild(name, [alone.Scenes[0], .. Enumerable.Range(1, 9).Select(i => new SceneSource($"empty {i}", _ => { }))],
                alone.ScreenWidth, alone.ScreenHeight);
            if (!CheckScene(content, padded, 0, $"scene '{name}' (in no build)", output, error))
            {
                failed.Add(name);
            }
            opened++;
        }
        int openFailures = failed.Count;
        int played = 0;
        // A scene that did not open cleanly has been told about; playing it would only tell it again.
        foreach (string name in content.SceneNames.Where(n => !failed.Contains(n) && !output.Failed))
        {
            if (CheckPlay(content, name, output, error) is bool reached)
            {
                played++;
                if (!reached)
                {
                    failed.Add(name);
                }
            }
        }
        int playFailures = failed.Count - openFailures;
        if (failed.Count > 0)
        {
            error.WriteLine($"{openFailures} of {PlayRun.Count(opened, "scene")} failed to open cleanly, {playFailures} of {played} played alone failed to reach their goal.");
            return 1;
        }
        output.WriteLine($"content is good: {PlayRun.Count(content.Builds.Count, "build")}, {PlayRun.Count(opened, "scene")} opened, {played} played alone to their goal.");
        return 0;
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
            output.WriteLine($"{what}: ok, {PlayRun.Count(objects, "object")}");
            return true;
        }
#pragma warning disable CA1031 // a scene that cannot open is reported, and the check goes on with the next
        catch (Exception e)
#pragma warning restore CA1031
        {
            error.WriteLine(PrintableText.Escape($"{what}: {e.GetType().Name}: {e.Message}"));
            return false;
        }
    }

    /// <summary>
    /// Plays one scene alone to its goal, as --scene does but with no stored values: true when it got there without a
    /// game error, false when not (told on <paramref name="error"/>), null for a scene with no goal of its own.
    /// </summary>
    private static bool? CheckPlay(GameContent content, string name, TextWriter output, TextWriter error)
    {
        string what = $"scene '{name}' played alone";
        try
        {
            if (!RunGoals.HasGoalOfItsOwn(content, name))
            {
                output.WriteLine($"scene '{name}': not played alone, it has no goal of its own");
                return null;
            }
            GameBuild build = content.OneSceneBuild(name);
            BuildPlan plan = BuildPlan.For(build, oneScene: true);
            using var run = new PlayRun(content, build, new MemoryPreferenceStore(), moves: plan.Moves);
            plan.Round.Watch(run);
            if (!run.Play(plan.Goal, MaxSeconds))
            {
                StuckReport? stuck = run.Player.Stuck;
                error.WriteLine(PrintableText.Escape($"{what}: the player is {stuck?.Headline} Last move: {stuck?.LastMove ?? "none"}."));
                return false;
            }
            if (run.Host.Console.Errors.Count > 0)
            {
                error.WriteLine(PrintableText.Escape($"{what}: the game wrote {PlayRun.Count(run.Host.Console.Errors.Count, "error")}; the first: {run.Host.Console.Errors[0]}"));
                return false;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: ok, {run.Host.Time:0.0} s of game time, {PlayRun.Count(run.Player.MovesMade, "move")}"));
            return true;
        }
#pragma warning disable CA1031 // what the player throws is this scene's failure, and the check goes on with the next
        catch (Exception e)
#pragma warning restore CA1031
        {
            error.WriteLine(PrintableText.Escape($"{what}: the player stopped on {e.GetType().Name}: {e.Message}"));
            return false;
        }
    }

    /// <summary>What to play and how: a build (the default one when neither is named) or a scene; the preferences file named, else the build's own, and none with --fresh.</summary>
    private sealed record PlayRequest(string? Build, string? Scene, string? PreferencesPath, bool Fresh, int RandomStart, bool Log);

    private static int Play(GameContent content, PlayRequest request, GuardedWriter output, TextWriter error)
    {
        GameBuild? build;
        string? sceneName = request.Scene;
        if (sceneName is null)
        {
            string name = request.Build ?? DefaultBuild;
            if (!content.TryBuild(name, out build))
            {
                return UsageError($"Expected a build named one of {Quoted(content.Builds.Select(b => b.Name))}, found '{name}'.", error);
            }
        }
        else if (!content.SceneNames.Contains(sceneName))
        {
            return UsageError($"Expected a scene named one of {Quoted(content.SceneNames)}, found '{sceneName}'.", error);
        }
        else if (!RunGoals.HasGoalOfItsOwn(content, sceneName))
        {
            string? holder = content.Builds.FirstOrDefault(b => b.Scenes.Any(s => s.Name == sceneName))?.Name;
            return UsageError($"Expected a scene with a goal of its own, found '{sceneName}', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none: " +
                (holder is null ? "play a build that holds it instead." : $"play a build that holds it instead, such as --build {holder}."), error);
        }
        else
        {
            build = content.OneSceneBuild(sceneName);
        }
        PlayRun? run = null;
        // A save that fails during play is also a line of the game's console, beside the finish it did not stop.
        FilePreferenceStore? file = request.Fresh ? null : PreferenceFiles.Open(content, sceneName is null ? build.Name : PreferenceFiles.BuildOf(content, sceneName), request.PreferencesPath, warning =>
        {
            error.WriteLine("warning: " + PrintableText.Escape(warning));
            run?.Host.Console.Warning(warning);
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {(sceneName is null ? $"build '{build.Name}'" : $"scene '{sceneName}' alone")}: {PlayRun.Count(build.Scenes.Count, "scene")}, {build.ScreenWidth}x{build.ScreenHeight}, --seed {request.RandomStart}"));
        output.WriteLine(file is null
            ? "preferences: none (--fresh: as on a new install, nothing is read or written)"
            : "preferences: " + PrintableText.Escape(file.Path));
        BuildPlan plan = BuildPlan.For(build, oneScene: sceneName is not null);
        bool chain = plan.IsChain;
        using PlayRun played = run = new PlayRun(content, build, file ?? (IPreferenceStore)new MemoryPreferenceStore(), request.RandomStart, plan.Moves, progress: output, log: request.Log ? output : null);
        plan.Round.Watch(run);
        // Output that cannot be written ends the run: nobody would see the rest.
        bool done = run.Play(r => output.Failed || plan.Goal(r), MaxSeconds);
        if (!done)
        {
            error.WriteLine(run.Player.Stuck);
            output.WriteLine("stopped after " + run.Summary());
            return 1;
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
                : PrintableText.Escape($"nothing left to play: every area of build '{build.Name}' is ticked by the values kept in '{file.Path}' (--fresh plays as on a new install)."));
        }
        output.WriteLine("done in " + run.Summary());
        int exit = 0;
        if (run.Host.Console.Errors.Count > 0)
        {
            error.WriteLine(PrintableText.Escape($"The game wrote {run.Host.Console.Errors.Count} errors; the first: {run.Host.Console.Errors[0]}"));
            exit = 1;
        }
        // A store said at the start to write nothing keeps its flags in memory as it said; any other has lost them.
        if (file is { KnownUnwritable: false } && run.FlagsNotSaved.Count > 0)
        {
            error.WriteLine(PrintableText.Escape($"Could not save {string.Join(", ", run.FlagsNotSaved)} to '{file.Path}' ({file.LastSaveProblem ?? "the save failed"}), even on a last try as the run ended; they are lost."));
            exit = 1;
        }
        return exit;
    }

    private static string Quoted(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"'{n}'"));
}
