using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Services;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// The runner's command line: its options, the rules they keep, and what is said of a line that breaks them, in the
/// runner's words.
/// </summary>
public static class CommandLine
{
    /// <summary>The program's name, as its help and usage line give it, however it was started.</summary>
    public const string ProgramName = "CleanAndCook.Play";

    /// <summary>The line printed after a usage error.</summary>
    public const string Usage =
        "usage: " + ProgramName + " [--build NAME | --scene NAME] [--prefs PATH | --fresh] [--seed N] [--log] [--content DIR]" +
        " | --list [--content DIR] | --check [--content DIR] | --tidy FILE... | --help | --version";

    /// <summary>What --help says of all options after listing them, as README.md says it.</summary>
    public static IReadOnlyList<string> Rules { get; } =
    [
        "Every option at most once, and nothing but options: any other word ('--' too) is a usage error.",
        "A switch (--fresh, --log, --list, --check) takes no value: --check false is a usage error.",
        "One thing at a time: a play (--build, --scene or neither), --list, --check or --tidy.",
        "--prefs, --fresh, --seed and --log go only with a play, --content with anything but --tidy, --help and --version alone.",
    ];

    /// <summary>The help as the command line library writes it, then <see cref="Rules"/>, where preferences are kept and the exit codes.</summary>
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
            foreach ((int code, string when) in ExitCodes.All)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {code}  {when}"));
            }
            return exit;
        }
    }

    /// <summary>
    /// Reads <paramref name="args"/>: help and the version are told here, a usage error is told in one line and the
    /// usage line, and anything else is given to <paramref name="run"/> to do.
    /// </summary>
    internal static int Parse(string[] args, Outputs outputs, Func<CommandRequest, int> run)
    {
        GuardedWriter output = outputs.Output;
        GuardedWriter error = outputs.Error;
        var build = new Option<string?>("--build") { Description = $"Plays the build content/builds/NAME.json (default: {BuildPlan.DefaultBuild}); --list names the builds and their scenes.", HelpName = "NAME" };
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
        // Named here, not from the program's file: the library takes "CleanAndCook.Play" for a name with an extension,
        // and the native program would call itself "CleanAndCook". Not a RootCommand either, whose directives
        // ("[suggest]") are words that are no options.
        var root = new Command(ProgramName, "Plays CleanAndCook with a scripted player, headless, and prints what happens.")
        {
            Options = { new HelpOption(), new VersionOption() },
        };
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
        root.SetAction(parsed => run(new CommandRequest(parsed.GetValue(tidy) ?? [], parsed.GetValue(content), parsed.GetValue(list), parsed.GetValue(check),
            new PlayRequest(parsed.GetValue(build), parsed.GetValue(scene), parsed.GetValue(prefs), parsed.GetValue(fresh), parsed.GetValue(randomStart), parsed.GetValue(log)))));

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
        // The library takes the program's own name, or a word in brackets, first on the line for the command itself or
        // a directive to it, and says nothing of it.
        if (args is [string first, ..] && (first == ProgramName || (first.StartsWith('[') && first.EndsWith(']'))))
        {
            return $"Expected an option, found '{Echo(first)}': a value goes after its option, as in --build NAME.";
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
    internal static string Echo(string word)
    {
        if (word.Length <= EchoedAtMost)
        {
            return word;
        }
        // A character made of two halves is kept whole or left out.
        return word[..(char.IsHighSurrogate(word[EchoedAtMost - 1]) ? EchoedAtMost - 1 : EchoedAtMost)] + "...";
    }

    /// <summary>
    /// <paramref name="path"/> as a message repeats it, cut as the content's messages cut a path: whole up to 120
    /// characters, else its last eight names, each cut after 40, so that it still ends with the file's own name.
    /// </summary>
    internal static string EchoPath(string path) => ContentReader.PathPiece(path);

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

    internal static int UsageError(string message, TextWriter error)
    {
        error.WriteLine(PrintableText.Escape(message));
        error.WriteLine(Usage);
        return ExitCodes.Usage;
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
            return $"Expected --prefs as a file path, found '{EchoPath(path)}': {e.Message}";
        }
        // Judged as the store judges it, so that a folder the store would refuse is refused here first.
        if (FileProbe.Of(full).Kind == PathKind.Folder || Path.EndsInDirectorySeparator(full))
        {
            return $"Expected --prefs to name the preferences file, found the folder '{EchoPath(full)}'.";
        }
        // A folder that is not there is most often a typo: the player's real file is elsewhere.
        string? missing = null;
        for (string? folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            PathStatus status = FileProbe.Of(folder);
            if (status.Kind == PathKind.Folder)
            {
                break;
            }
            if (status.Kind == PathKind.File)
            {
                return $"Expected --prefs inside a folder, found that '{EchoPath(folder)}' is a file.";
            }
            if (status is { Kind: PathKind.Unusable, Problem: string problem })
            {
                return $"Expected --prefs inside a folder, found that '{EchoPath(folder)}' {(status.Thing is string thing ? $"is {thing}" : $"cannot be looked at ({problem})")}.";
            }
            missing = folder;
        }
        return missing is null ? null : $"Expected --prefs inside a folder that exists, found no folder '{EchoPath(missing)}'.";
    }
}
