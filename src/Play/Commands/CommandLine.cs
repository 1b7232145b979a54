using System.CommandLine;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// The runner's command line: its name, usage line and rules, how a line is read, and how a word of it is repeated in
/// a message. The options are <see cref="RunnerOptions"/>, their checks <see cref="OptionChecks"/> and
/// <see cref="OneThingRule"/>, the help <see cref="RunnerHelp"/>, and what is said of a line that breaks them
/// <see cref="LineProblems"/>.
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

    /// <summary>
    /// Reads <paramref name="args"/>: help and the version are told here, a usage error is told in one line and the
    /// usage line, and anything else is given to <paramref name="run"/> to do.
    /// </summary>
    internal static int Parse(string[] args, Outputs outputs, Func<CommandRequest, int> run)
    {
        var options = new RunnerOptions();
        // Named here, not from the program's file: the library takes "CleanAndCook.Play" for a name with an extension,
        // and the native program would call itself "CleanAndCook". Not a RootCommand either, whose directives
        // ("[suggest]") are words that are no options.
        var root = new Command(ProgramName, "Plays CleanAndCook with a scripted player, headless, and prints what happens.");
        foreach (Option option in options.All)
        {
            root.Options.Add(option);
        }
        RunnerHelp.AddTo(root, outputs.Output);
        OneThingRule.AddTo(root, options);
        OptionChecks.AddTo(options);
        root.SetAction(parsed => run(options.Request(parsed)));

        // No response files: "--prefs @home.json" names a file to keep preferences in, not one to read options from.
        ParseResult parsedArgs = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if ((LineProblems.NotAlone(args, parsedArgs) ?? LineProblems.Of(args, parsedArgs, options.All)) is string problem)
        {
            return UsageError(problem, outputs.Error);
        }
        return parsedArgs.Invoke(new InvocationConfiguration { Output = outputs.Output, Error = outputs.Error, EnableDefaultExceptionHandler = false });
    }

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
    internal static string EchoPath(string path) => PrintableText.PathPiece(path);

    internal static int UsageError(string message, TextWriter error)
    {
        error.WriteLine(PrintableText.Escape(message));
        error.WriteLine(Usage);
        return ExitCodes.Usage;
    }
}
