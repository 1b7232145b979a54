using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Print;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The exit code of a play that reached its goal, with a line for what went wrong on the way.</summary>
internal static class PlayExitCode
{
    /// <summary>0, or 1 with a line on <paramref name="error"/> for each: the game wrote errors, or flags were lost.</summary>
    public static int Of(PlayRun run, FilePreferenceStore? file, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(error);
        int exit = ExitCodes.Done;
        IReadOnlyList<string> errors = run.Player.GameErrors;
        if (errors.Count > 0)
        {
            error.WriteLine(PrintableText.Escape($"The game wrote {Counted.Of(errors.Count, "error")}; the first: {errors[0]}"));
            exit = ExitCodes.Failed;
        }
        // A store said at the start to write nothing keeps its flags in memory as it said; any other has lost them.
        if (file is { KnownUnwritable: false } && run.FlagsNotSaved.Count > 0)
        {
            error.WriteLine(PrintableText.Escape($"Could not save {string.Join(", ", run.FlagsNotSaved)} to '{CommandLine.EchoPath(file.Path)}' ({file.LastSaveProblem ?? "the save failed"}), even on a last try as the run ended; they are lost."));
            exit = ExitCodes.Failed;
        }
        return exit;
    }
}
