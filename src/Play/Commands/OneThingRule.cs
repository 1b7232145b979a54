using System.CommandLine;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// The rule of one thing at a time: a play, --list, --check or --tidy, the options of a play only with a play, a
/// preferences file or none, and the content folder only where content is read.
/// </summary>
internal static class OneThingRule
{
    /// <summary>Makes <paramref name="root"/> refuse a line of <paramref name="options"/> that breaks the rule.</summary>
    public static void AddTo(Command root, RunnerOptions options)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(options);
        root.Validators.Add(result =>
        {
            // GetResult, not GetValue: a value that did not parse has its own error and must not throw here.
            string[] given = [.. options.All.Where(o => result.GetResult(o) is not null).Select(o => o.Name)];
            if (Problem(given) is string problem)
            {
                result.AddError(problem);
            }
        });
    }

    /// <summary>Why the options <paramref name="given"/> (by name) cannot mean what they say together, or null.</summary>
    public static string? Problem(IReadOnlyCollection<string> given)
    {
        ArgumentNullException.ThrowIfNull(given);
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
}
