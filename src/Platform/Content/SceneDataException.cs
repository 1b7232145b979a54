namespace CleanAndCook.Platform.Content;

/// <summary>Content that cannot be played: every problem found, each with its file, line, JSON path and object.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems)) => Problems = problems;

    public SceneDataException() : this([]) { }

    public SceneDataException(string message) : base(message) => Problems = [];

    public SceneDataException(string message, Exception inner) : base(message, inner) => Problems = [];

    /// <summary>The problems, by file and line.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        string head = problems.Count == 1 ? "The content has 1 problem:" : $"The content has {problems.Count} problems:";
        return string.Join(Environment.NewLine, problems.Select(p => "  " + p).Prepend(head));
    }
}
