using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The help as the command line library writes it, then the rules for all options, where preferences are kept and the exit codes.</summary>
internal sealed class RunnerHelp(SynchronousCommandLineAction help, TextWriter output) : SynchronousCommandLineAction
{
    /// <summary>Gives <paramref name="root"/> the help and version options, in the runner's words, the help written to <paramref name="output"/>.</summary>
    public static void AddTo(Command root, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(root);
        var helpOption = new HelpOption { Description = "Prints this help: the options, the rules for all of them and the exit codes." };
        if (helpOption.Action is SynchronousCommandLineAction help)
        {
            helpOption.Action = new RunnerHelp(help, output);
        }
        root.Options.Add(helpOption);
        root.Options.Add(new VersionOption { Description = "Prints the runner's version." });
    }

    public override int Invoke(ParseResult parseResult)
    {
        int exit = help.Invoke(parseResult);
        output.WriteLine("Rules:");
        foreach (string rule in CommandLine.Rules)
        {
            output.WriteLine("  " + rule);
        }
        // A data folder that cannot be told is where no play reads or writes: a play refuses it.
        output.WriteLine(GivenPaths.DataFolderProblem() is null
            ? $"  Each build keeps its preferences in a file of its own in {CommandLine.EchoPath(PreferenceFiles.Folder())}."
            : $"  Each build keeps its preferences in a file of its own in the user's data folder, but '{CommandLine.EchoPath(PreferenceFiles.Folder())}' cannot be told as it was given (it is not UTF-8), so a play needs --prefs or --fresh.");
        output.WriteLine();
        output.WriteLine("Exit codes:");
        // The codes right-aligned, so that what each means starts in one column.
        int width = ExitCodes.All.Max(c => c.Code.ToString(CultureInfo.InvariantCulture).Length);
        foreach ((int code, string when) in ExitCodes.All)
        {
            output.WriteLine("  " + code.ToString(CultureInfo.InvariantCulture).PadLeft(width) + "  " + when);
        }
        return exit;
    }
}
