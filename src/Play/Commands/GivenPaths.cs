using CleanAndCook.Platform.Files;
using CleanAndCook.Play.Runs;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// Paths that cannot be told as they were given. The runtime reads the command line and the environment as UTF-8 and
/// puts U+FFFD in place of a byte that is not, so such a path would read and write another file than the one named. A
/// path that holds U+FFFD itself is refused as well: the two look the same here, and a name with that character in it
/// is rare enough that saying so beats reading the raw bytes back from the system.
/// </summary>
internal static class GivenPaths
{
    /// <summary>Why the path given to <paramref name="option"/> cannot be used, or null; a relative path is also told by the current folder it is in.</summary>
    public static string? Problem(string option, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (PrintableText.CannotBeTold(path))
        {
            return $"Expected {option} as a path in UTF-8, found '{CommandLine.EchoPath(path)}', where {PrintableText.NotUtf8Stands}: the path cannot be told as it was given.";
        }
        if (!Path.IsPathRooted(path) && CurrentFolder() is { } current && PrintableText.CannotBeTold(current))
        {
            return $"Expected {option} as a path in UTF-8, found '{CommandLine.EchoPath(path)}' in the current folder '{CommandLine.EchoPath(current)}', where {PrintableText.NotUtf8Stands}: the path cannot be told as it was given.";
        }
        return null;
    }

    /// <summary>Why the folder of the default preferences files cannot be used, naming the variable it comes from, or null.</summary>
    public static string? DataFolderProblem()
    {
        string folder = PreferenceFiles.Folder();
        if (!PrintableText.CannotBeTold(folder))
        {
            return null;
        }
        string? from = PreferenceFiles.DataFolder().Variable;
        string given = from is null ? $"'{CommandLine.EchoPath(folder)}'" : $"'{CommandLine.EchoPath(folder)}' from ${from}";
        string remedy = from is null ? "name the preferences file with --prefs, or play with --fresh" : $"set ${from} to a path in UTF-8, name the preferences file with --prefs, or play with --fresh";
        return $"Expected the user's data folder as a path in UTF-8, found {given}, where {PrintableText.NotUtf8Stands}: " +
            $"the folder cannot be told as it was given, so nothing is read or written there; {remedy}.";
    }

    private static string? CurrentFolder()
    {
        try
        {
            return Directory.GetCurrentDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A current folder that is gone fails the path's own use, which tells it.
            return null;
        }
    }
}
