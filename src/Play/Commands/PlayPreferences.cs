using CleanAndCook.Platform.Files;
using CleanAndCook.Platform.Preferences;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>The preferences of a play: the data folder they are kept in, and the file opened there or named by --prefs.</summary>
internal static class PlayPreferences
{
    /// <summary>
    /// Opens the preferences file of <paramref name="target"/> (null under --fresh, which reads and writes none); false,
    /// with the line on <paramref name="error"/>, when the user's data folder cannot be told as it was given. A warning
    /// goes to <paramref name="error"/> and to the console of the run that <paramref name="run"/> gives, once there is one.
    /// </summary>
    public static bool TryOpen(ContentFacts facts, PlayTarget target, PlayRequest request, TextWriter error, Func<PlayRun?> run, out FilePreferenceStore? file)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(run);
        file = null;
        if (!request.Fresh && request.PreferencesPath is null && GivenPaths.DataFolderProblem() is string unusable)
        {
            error.WriteLine(PrintableText.Escape(unusable));
            return false;
        }
        // A save that fails during play is also a line of the game's console, beside the finish it did not stop.
        file = request.Fresh ? null : PreferenceFiles.Open(facts, target.Build, target.Scene, request.PreferencesPath, warning =>
        {
            error.WriteLine("warning: " + PrintableText.Escape(warning));
            run()?.Host.Console.Warning(warning);
        });
        return true;
    }
}
