using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using CleanAndCook.Platform;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Objects;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Platform.Services;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// The command line: plays a build (or one scene) with the scripted player and prints what happens, lists the builds,
/// or checks that every scene of every build opens and that every scene with a goal of its own, and every build, plays
/// to its goal. Exit codes: 0 done, 1 bad content, a stuck player or output that cannot be written, 2 a usage error.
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
        var outputs = new Outputs(new GuardedWriter(output), new GuardedWriter(error));
        int exit = Parse(args, outputs);
        if (outputs.Output.Failed)
        {
            if (!outputs.Output.ReaderLeft)
            {
                outputs.Error.WriteLine(PrintableText.Escape($"Could not write the output ({outputs.Output.Reason}); the run stopped there."));
            }
            return 1;
        }
        // Nothing is left to tell when the error output fails; the exit code still says it.
        return outputs.Error.Failed ? 1 : exit;
    }

    /// <summary>What --help says of all options after listing them, as README.md says it.</summary>
    public static IReadOnlyList<string> Rules { get; } =
    [
        "Every option at most once, and nothing but options: any other word ('--' too) is a usage error.",
        "A switch (--fresh, --log, --list, --check) takes no value: --check false is a usage error.",
        "One thing at a time: a play (--build, --scene or neither), --list, --check or --tidy.",
        "--prefs, --fresh, --seed and --log go only with a play, --content with anything but --tidy, --help and --version alone.",
    ];

    /// <summary>The exit codes and when each is given, as --help and README.md tell them.</summary>
    public static IReadOnlyList<(int Code, string When)> ExitCodes { get; } =
    [
        (0, "done: the play reached its goal, the list is printed, the content is good, the files are tidied"),
        (1, "bad content, a stuck player, a game error, flags that could not be saved, a file that could not be tidied, or output that could not be written"),
        (2, "a usage error: one line saying what is wrong, then the usage line"),
    ];

    /// <summary>The help as the command line library writes it, then <see cref="Rules"/>, where preferences are kept and <see cref="ExitCodes"/>.</summary>
    private sealed class HelpWithRules(SynchronousCommandLineAction help, TextWriter output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            int exit = help.Invoke(parseResult);
            output.WriteLine("Rules:");
            foreach (string rule in Rules)
            {
                output.WriteLine("  " + rule);
            }
            output.WriteLine($"  Each build keeps its preferences in a file of its own in {PreferenceFiles.Folder()}.");
            output.WriteLine();
            output.WriteLine("Exit codes:");
            foreach ((int code, string when) in ExitCodes)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {code}  {when}"));
            }
            return exit;
        }
    }

    /// <summary>The run's two outputs; once a write to either has failed, the run stops.</summary>
    private sealed record Outputs(GuardedWriter Output, GuardedWriter Error)
    {
        public bool Failed => Output.Failed || Error.Failed;
    }

    private static int Parse(string[] args, Outputs outputs)
    {
        GuardedWriter output = outputs.Output;
        GuardedWriter error = outputs.Error;
        var build = new Option<string?>("--build") { Description = $"Plays the build content/builds/NAME.json (default: {DefaultBuild}); --list names the builds and their scenes.", HelpName = "NAME" };
        var scene = new Option<string?>("--scene") { Description = "Plays one scene alone, NAME.json of content/scenes or content/scenes/making, until it is done; a scene with no goal of its own (a menu, a selection) is refused: play a build that opens it.", HelpName = "NAME" };
        var prefs = new Option<string?>("--prefs") { Description = "The preferences file to read and write, instead of the build's own in the user's local data folder; not with --fresh.", HelpName = "PATH" };
        var fresh = new Option<bool>("--fresh") { Description = "Plays as on a new install: reads no stored values, keeps the flags it writes in memory and writes nothing; not with --prefs.", Arity = ArgumentArity.Zero };
        var randomStart = new Option<int>("--seed") { Description = "Fixes the game's random source (default: 0), which picks only which of two reward sounds plays after a step, so every number prints the same lines.", HelpName = "N", CustomParser = WholeNumber };
        var log = new Option<bool>("--log") { Description = "Prints the game's console lines as they are written.", Arity = ArgumentArity.Zero };
        var list = new Option<bool>("--list") { Description = "Lists the builds with their numbered scenes, and every scene file, marking those with no goal of their own.", Arity = ArgumentArity.Zero };
        var check = new Option<bool>("--check") { Description = "Opens every scene of every build and every other scene file, plays every scene that has a goal of its own alone and every build to its goal, with no stored values, and reports what is wrong.", Arity = ArgumentArity.Zero };
        var content = new Option<string?>("--content") { Description = "Reads this content folder, one that holds builds/ and settings.json (default: the one beside the program).", HelpName = "DIR" };
        var tidy = new Option<string[]>("--tidy") { Description = "Rewrites the given content files in the one layout scene files are kept in, and does nothing else.", HelpName = "FILE...", AllowMultipleArgumentsPerToken = true };
        Option[] ours = [build, scene, prefs, fresh, randomStart, log, list, check, content, tidy];
        var root = new RootCommand("Plays CleanAndCook with a scripted player, headless, and prints what happens.");
        foreach (Option option in ours)
        {
            root.Options.Add(option);
        }
        foreach (Option option in root.Options)
        {
            option.Description = option switch
            {
                HelpOption => "Prints this help: the options, the rules for all of them and the exit codes.",
                VersionOption => "Prints the runner's version.",
                _ => option.Description,
            };
            if (option is HelpOption { Action: SynchronousCommandLineAction help })
            {
                option.Action = new HelpWithRules(help, output);
            }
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
        prefs.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: string path }] && (GivenPaths.Problem("--prefs", path) ?? PreferencesPathProblem(path)) is string problem)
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
            else if (result.Tokens is [{ Value: string path }] && GivenPaths.Problem("--content", path) is string problem)
            {
                result.AddError(problem);
            }
        });
        tidy.Validators.Add(result =>
        {
            if (result.Tokens.Select(t => GivenPaths.Problem("--tidy", t.Value)).FirstOrDefault(p => p is not null) is string problem)
            {
                result.AddError(problem);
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
                return Check(loaded, outputs);
            }
            return Play(loaded, new PlayRequest(parsed.GetValue(build), parsed.GetValue(scene), parsed.GetValue(prefs), parsed.GetValue(fresh),
                parsed.GetValue(randomStart), parsed.GetValue(log)), outputs);
        });

        // No response files: "--prefs @home.json" names a file to keep preferences in, not one to read options from.
        ParseResult parsedArgs = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help and the version ignore the rest of the line, its errors too: "--help --frob" would say nothing of "--frob".
        foreach (Option alone in root.Options.Where(o => o is HelpOption or VersionOption))
        {
            string[] tokens = [alone.Name, .. alone.Aliases];
            if (parsedArgs.GetResult(alone) is null)
            {
                continue;
            }
            if (args.FirstOrDefault(a => !tokens.Contains(a, StringComparer.Ordinal)) is string other)
            {
                return UsageError($"Expected {alone.Name} alone, found it with '{Echo(other)}'.", error);
            }
            if (args.Length > 1)
            {
                return UsageError(Once(alone, args.Length), error);
            }
        }
        if (ParseProblem(args, parsedArgs, ours) is string problem)
        {
            return UsageError(problem, error);
        }
        return parsedArgs.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// What is wrong with the command line <paramref name="args"/>, in the runner's words, or null: a word that is no
    /// option (a misspelt option, a value after a switch), an option without its value or given twice, and then what
    /// the options' own checks found.
    /// </summary>
    private static string? ParseProblem(string[] args, ParseResult parsed, Option[] ours)
    {
        // The runner takes options only, so "--" has nothing to set apart; taken as the library takes it, it would end
        // the options silently ("--fresh --") or make the options after it words ("-- --build home").
        if (args.Contains("--", StringComparer.Ordinal))
        {
            return "Expected options only, found '--': the runner takes no other words, so there is nothing for it to set apart.";
        }
        string[] names = [.. parsed.RootCommandResult.Command.Options.SelectMany(o => o.Aliases.Prepend(o.Name))];
        foreach (Option option in ours)
        {
            // "--build --list" would otherwise play a build named "--list".
            if (parsed.GetResult(option)?.Tokens.FirstOrDefault(t => names.Contains(t.Value, StringComparer.Ordinal)) is { } taken)
            {
                return $"Expected a value after {option.Name}, found the option '{Echo(taken.Value)}'.";
            }
        }
        if (parsed.UnmatchedTokens is [string word, ..])
        {
            if (SwitchGiven(word, args, ours) is Option option)
            {
                return $"Expected no value after {option.Name}, a switch, found '{Echo(word)}'.";
            }
            if (word.StartsWith('-'))
            {
                IReadOnlyList<string> near = NearestNames.To(word.TrimStart('-'), names.Where(n => n.StartsWith("--", StringComparison.Ordinal)).Select(n => n[2..]));
                return near.Count > 0
                    ? $"Expected an option of the runner, found '{Echo(word)}': did you mean {NearestNames.Or(near, n => "--" + n)}?"
                    : $"Expected an option of the runner, found '{Echo(word)}'; --help lists them.";
            }
            return $"Expected an option, found '{Echo(word)}': a value goes after its option, as in --build NAME.";
        }
        foreach (Option option in ours)
        {
            if (parsed.GetResult(option) is not { } given)
            {
                continue;
            }
            // One rule for switches and values alike: "--log --log" is as likely a slip as "--seed 1 --seed 2".
            if (given.IdentifierTokenCount > 1)
            {
                return Once(option, given.IdentifierTokenCount);
            }
            if (given.Tokens.Count == 0 && option.Arity.MinimumNumberOfValues > 0)
            {
                return $"Expected a value after {option.Name}, found none.";
            }
        }
        return parsed.Errors.Count > 0 ? parsed.Errors[0].Message : null;
    }

    private static string Once(Option option, int times) =>
        string.Create(CultureInfo.InvariantCulture, $"Expected {option.Name} once, found it {times} times.");

    /// <summary>The most characters of a word of the command line that a message repeats.</summary>
    public const int EchoedAtMost = 60;

    /// <summary><paramref name="word"/> as a message repeats it: cut after <see cref="EchoedAtMost"/> characters, marked by "...".</summary>
    private static string Echo(string word)
    {
        if (word.Length <= EchoedAtMost)
        {
            return word;
        }
        // A character made of two halves is kept whole or left out.
        return word[..(char.IsHighSurrogate(word[EchoedAtMost - 1]) ? EchoedAtMost - 1 : EchoedAtMost)] + "...";
    }

    /// <summary>The switch that <paramref name="word"/> was given to, as the next word or after "=" or ":", or null.</summary>
    private static Option? SwitchGiven(string word, string[] args, Option[] ours)
    {
        for (int i = 0; i < args.Length; i++)
        {
            foreach (Option option in ours.Where(o => o.Arity.MaximumNumberOfValues == 0))
            {
                if ((args[i] == word && i > 0 && args[i - 1] == option.Name) || args[i] == $"{option.Name}={word}" || args[i] == $"{option.Name}:{word}")
                {
                    return option;
                }
            }
        }
        return null;
    }

    private static int WholeNumber(ArgumentResult result)
    {
        string text = result.Tokens is [{ Value: string value }] ? value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            return number;
        }
        result.AddError(string.Create(CultureInfo.InvariantCulture, $"Expected {((OptionResult)result.Parent!).Option.Name} to be a whole number from {int.MinValue} to {int.MaxValue}, found '{Echo(text)}'."));
        return 0;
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
        // A folder that is not there is most often a typo: the player's real file is elsewhere.
        string? missing = null;
        for (string? folder = Path.GetDirectoryName(full); folder is not null && !Directory.Exists(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                return $"Expected --prefs inside a folder, found that '{folder}' is a file.";
            }
            missing = folder;
        }
        return missing is null ? null : $"Expected --prefs inside a folder that exists, found no folder '{missing}'.";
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
            // The numbers right-aligned, so that the names stand in one column past scene 9.
            int width = (b.Scenes.Count - 1).ToString(CultureInfo.InvariantCulture).Length;
            for (int i = 0; i < b.Scenes.Count; i++)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {i.ToString(CultureInfo.InvariantCulture).PadLeft(width)}  {b.Scenes[i].Name}"));
            }
        }
        output.WriteLine("scenes:");
        foreach (string name in content.SceneNames)
        {
            output.WriteLine(RunGoals.HasGoalOfItsOwn(content, name) ? "  " + name : $"  {name}  (no goal of its own: played in a build)");
        }
    }

    private static int Check(GameContent content, Outputs outputs)
    {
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
            if (!RunGoals.HasGoalOfItsOwn(content, name))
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
        }
        if (unopened.Count + playFailures + playErrors + buildFailures + buildErrors > 0)
        {
            error.WriteLine($"{unopened.Count} of {PlayRun.Count(opened, "scene")} failed to open cleanly, {playFailures} of {played} played alone failed to reach their goal{WithErrors(playErrors)}, " +
                $"{buildFailures} of {PlayRun.Count(buildsPlayed, "build")} played failed to reach their goal{WithErrors(buildErrors)}.");
            return 1;
        }
        output.WriteLine($"content is good: {PlayRun.Count(content.Builds.Count, "build")}, {PlayRun.Count(opened, "scene")} opened, {played} played alone to their goal, " +
            $"{PlayRun.Count(buildsPlayed, "build")} played to their goal.");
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
    /// and tells on <paramref name="error"/> what went wrong: the goal not reached, or reached meeting game errors.
    /// </summary>
    private static CheckOutcome CheckPlay(GameContent content, GameBuild build, BuildPlan plan, string what, TextWriter output, TextWriter error)
    {
        try
        {
            using var run = new PlayRun(content, build, new MemoryPreferenceStore(), moves: plan.Moves);
            plan.Round.Watch(run);
            IReadOnlyList<string> errors = run.Host.Console.Errors;
            if (!run.Play(plan.Goal, MaxSeconds))
            {
                StuckReport? stuck = run.Player.Stuck;
                // What the game wrote is most often why nothing moved; a report that names it has said so.
                string written = errors.Count > 0 && stuck?.Reason.EndsWith(errors[0], StringComparison.Ordinal) != true ? $" The game wrote {PlayRun.Count(errors.Count, "error")}; the first: {errors[0]}" : "";
                error.WriteLine(PrintableText.Escape($"{what}: the player is {stuck?.Headline} Last move: {stuck?.LastMove ?? "none"}.{written}"));
                return CheckOutcome.notReached;
            }
            if (errors.Count > 0)
            {
                error.WriteLine(PrintableText.Escape(string.Create(CultureInfo.InvariantCulture,
                    $"{what}: reached its goal at {run.Host.Time:0.0} s, meeting game errors on the way: the game wrote {PlayRun.Count(errors.Count, "error")}; the first: {errors[0]}")));
                return CheckOutcome.reachedWithErrors;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: ok, {run.Host.Time:0.0} s of game time, {PlayRun.Count(run.Player.MovesMade, "move")}"));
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

    /// <summary>What to play and how: a build (the default one when neither is named) or a scene; the preferences file named, else the build's own, and none with --fresh.</summary>
    private sealed record PlayRequest(string? Build, string? Scene, string? PreferencesPath, bool Fresh, int RandomStart, bool Log);

    private static int Play(GameContent content, PlayRequest request, Outputs outputs)
    {
        GuardedWriter output = outputs.Output;
        GuardedWriter error = outputs.Error;
        GameBuild? build;
        string? sceneName = request.Scene;
        if (sceneName is null)
        {
            string name = request.Build ?? DefaultBuild;
            if (!content.TryBuild(name, out build))
            {
                return UsageError(UnknownName(content, "a build", name, [.. content.Builds.Select(b => b.Name)]), error);
            }
        }
        else if (!content.SceneNames.Contains(sceneName))
        {
            // The scenes it would refuse are no help to one who asks to play a scene alone.
            return UsageError(UnknownName(content, "a scene with a goal of its own", sceneName, [.. content.SceneNames.Where(n => RunGoals.HasGoalOfItsOwn(content, n))]), error);
        }
        else if (!RunGoals.HasGoalOfItsOwn(content, sceneName))
        {
            IReadOnlyList<string> opening = NearestNames.BuildsOpening(content, sceneName);
            return UsageError($"Expected a scene with a goal of its own, found '{sceneName}', a scene of the game's shell (its menu, an area selection, the start-up or the ad test) that has none" +
                (opening.Count == 0 ? ", and no build opens it in its play." : $"; play it in a build that opens it: {NearestNames.Some(opening)}."), error);
        }
        else
        {
            build = content.OneSceneBuild(sceneName);
        }
        if (!request.Fresh && request.PreferencesPath is null && GivenPaths.DataFolderProblem() is string unusable)
        {
            error.WriteLine(PrintableText.Escape(unusable));
            return 1;
        }
        PlayRun? run = null;
        // A save that fails during play is also a line of the game's console, beside the finish it did not stop.
        FilePreferenceStore? file = request.Fresh ? null : PreferenceFiles.Open(content, build, sceneName, request.PreferencesPath, warning =>
        {
            error.WriteLine("warning: " + PrintableText.Escape(warning));
            run?.Host.Console.Warning(warning);
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {(sceneName is null ? $"build '{build.Name}'" : $"scene '{sceneName}' alone")}: {PlayRun.Count(build.Scenes.Count, "scene")}, {build.ScreenWidth}x{build.ScreenHeight}, --seed {request.RandomStart}"));
        output.WriteLine(file is null
            ? "preferences: none (--fresh: as on a new install, nothing is read or written)"
            : "preferences: " + PrintableText.Escape(file.Path));
        if (file is not null && sceneName is null && PreferenceFiles.NoTicksNote(content, build) is string note)
        {
            output.WriteLine(note);
        }
        BuildPlan plan = BuildPlan.For(build, oneScene: sceneName is not null);
        bool chain = plan.IsChain;
        using PlayRun played = run = new PlayRun(content, build, file ?? (IPreferenceStore)new MemoryPreferenceStore(), request.RandomStart, plan.Moves, progress: output, log: request.Log ? output : null);
        plan.Round.Watch(run);
        // Output that cannot be written ends the run: nobody would see the rest.
        bool done = run.Play(r => outputs.Failed || plan.Goal(r), MaxSeconds);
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

    /// <summary>Names listed whole in a message; past them a reader is sent to --list.</summary>
    private const int ListedAtMost = 10;

    /// <summary>
    /// What a name that is none of <paramref name="names"/> gets told: the nearest names where some are near, else the
    /// names themselves when they are few enough to read.
    /// </summary>
    private static string UnknownName(GameContent content, string what, string found, IReadOnlyList<string> names)
    {
        // Any build or scene near it, offered for what it is: "--scene hotel" meant the build.
        IReadOnlyList<string> near = NearestNames.InContent(content, found);
        if (near.Count > 0)
        {
            return $"Expected {what}, found '{Echo(found)}': did you mean {NearestNames.Or(near, n => n)}?";
        }
        return names.Count <= ListedAtMost
            ? $"Expected {what} named one of {string.Join(", ", names.Select(n => $"'{n}'"))}, found '{Echo(found)}'."
            : string.Create(CultureInfo.InvariantCulture, $"Expected {what}, found '{Echo(found)}', which names none of the {names.Count}; --list shows them.");
    }
}
