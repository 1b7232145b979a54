namespace CleanAndCook.Platform.Content;

/// <summary>Collects the problems of one load, so that every problem of a file is reported at once.</summary>
internal sealed class ProblemList
{
    private readonly List<ContentProblem> _problems = [];
    private readonly HashSet<(string, int, string, string)> _seen = [];

    public void Add(string file, ContentNode? at, string? objectPath, string message) =>
        Add(new ContentProblem(file, at?.Line ?? 0, at?.Path ?? "", objectPath, message));

    public void Add(string file, int line, string message) => Add(new ContentProblem(file, line, "", null, message));

    // A template or repeat with a fault would otherwise report it once for every object made from it.
    private void Add(ContentProblem problem)
    {
        if (_seen.Add((problem.File, problem.Line, problem.JsonPath, problem.Message)))
        {
            _problems.Add(problem);
        }
    }

    public void ThrowIfAny()
    {
        if (_problems.Count > 0)
        {
            throw new SceneDataException([.. _problems.OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line)]);
        }
    }
}
