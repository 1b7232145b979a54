using CleanAndCook.Platform.Files;

namespace CleanAndCook.Play.Commands;

/// <summary>The checks of the paths given to the runner's options, made as the line is parsed: a path no run could use is a usage error.</summary>
internal static class OptionChecks
{
    /// <summary>Adds the checks of --prefs, --content and --tidy to <paramref name="options"/>.</summary>
    public static void AddTo(RunnerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Prefs.Validators.Add(result =>
        {
            if (result.Tokens is [{ Value: string path }] && (GivenPaths.Problem("--prefs", path) ?? PreferencesPathProblem(path)) is string problem)
            {
                result.AddError(problem);
            }
        });
        options.Content.Validators.Add(result =>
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
        options.Tidy.Validators.Add(result =>
        {
            if (result.Tokens.Any(t => t.Value.Length == 0))
            {
                result.AddError("Expected --tidy to name content files, found an empty text.");
            }
            else if (result.Tokens.Select(t => GivenPaths.Problem("--tidy", t.Value)).FirstOrDefault(p => p is not null) is string problem)
            {
                result.AddError(problem);
            }
        });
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
            return $"Expected --prefs as a file path, found '{CommandLine.EchoPath(path)}': {e.Message}";
        }
        // Judged as the store judges it, so that a folder the store would refuse is refused here first.
        if (FileProbe.Of(full).Kind == PathKind.Folder || Path.EndsInDirectorySeparator(full))
        {
            return $"Expected --prefs to name the preferences file, found the folder '{CommandLine.EchoPath(full)}'.";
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
                return $"Expected --prefs inside a folder, found that '{CommandLine.EchoPath(folder)}' is a file.";
            }
            if (status is { Kind: PathKind.Unusable, Problem: string problem })
            {
                return $"Expected --prefs inside a folder, found that '{CommandLine.EchoPath(folder)}' {(status.Thing is string thing ? $"is {thing}" : $"cannot be looked at ({problem})")}.";
            }
            missing = folder;
        }
        return missing is null ? null : $"Expected --prefs inside a folder that exists, found no folder '{CommandLine.EchoPath(missing)}'.";
    }
}
