namespace CleanAndCook.Platform.Content;

/// <summary>Collects the problems of one load, so that every problem of a file is reported at once.</summary>
internal sealed class ProblemList
{
    /// <summary>The most problems listed for one file; a file with more says so after them.</summary>
    public const int MaxPerFile = 100;

    /// <summary>The most problems listed for one load, whatever the files; past it, the file where the list stops says so.</summary>
    public const int MaxInAll = 1000;

    private string? _cutInAll;

    private readonly List<ContentProblem> _problems = [];
    private readonly HashSet<(string, int, string, string)> _seen = [];
    private readonly Dictionary<string, int> _perFile = new(StringComparer.Ordinal);
    private readonly HashSet<string> _cut = new(StringComparer.Ordinal);
    private readonly HashSet<ContentProblem> _consequences = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ContentProblem> _afterFile = new(ReferenceEqualityComparer.Instance);

    public void Add(string file, ContentNode? at, string? objectPath, string message, bool consequence = false, bool afterFile = false)
    {
        if (!IsFull(file))
        {
            var problem = new ContentProblem(file, at?.Line ?? 0, at?.Path ?? "", objectPath, message);
            if (Add(problem))
            {
                if (consequence)
                {
                    _consequences.Add(problem);
                }
                if (afterFile)
                {
                    _afterFile.Add(problem);
                }
            }
        }
    }

    public void Add(string file, int line, string message)
    {
        if (!IsFull(file))
        {
            Add(new ContentProblem(file, line, "", null, message));
        }
    }

    /// <summary>
    /// True while a problem of <paramref name="file"/> would still be listed: past that, a message need not be worked
    /// out (the names near a misspelt one measured), and a file of thousands of faults costs little.
    /// </summary>
    public bool Lists(string file) => _perFile.GetValueOrDefault(file) < MaxPerFile && _problems.Count < MaxInAll;

    // A file of thousands of faults would make a report too long to read and to hold.
    private bool IsFull(string file)
    {
        if (Lists(file))
        {
            return false;
        }
        if (_problems.Count >= MaxInAll)
        {
            // Thousands of files of a hundred faults each are as long a report as one file of thousands.
            _cutInAll ??= file;
        }
        else
        {
            _cut.Add(file);
        }
        return true;
    }

    // A template or repeat with a fault would otherwise report it once for every object made from it.
    private bool Add(ContentProblem problem)
    {
        if (!_seen.Add((problem.File, problem.Line, problem.JsonPath, problem.Message)))
        {
            return false;
        }
        _perFile[problem.File] = _perFile.GetValueOrDefault(problem.File) + 1;
        _problems.Add(problem);
        return true;
    }

    public void ThrowIfAny()
    {
        if (_problems.Count == 0)
        {
            return;
        }
        var ordered = new List<ContentProblem>(_problems.Count + _cut.Count);
        // The causes come first, file by file, each file's line by line and what its code finds missing last; what
        // follows from them (a build's scene that could not be read) after.
        foreach (IGrouping<string, ContentProblem> file in _problems.Where(p => !_consequences.Contains(p)).GroupBy(p => p.File).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            ordered.AddRange(file.OrderBy(p => _afterFile.Contains(p)).ThenBy(p => p.Line));
            if (_cut.Contains(file.Key))
            {
                ordered.Add(new ContentProblem(file.Key, 0, "", null,
                    $"Expected at most {MaxPerFile} problems listed for one file, found more; mend these and load again to see the rest."));
            }
        }
        ordered.AddRange(_consequences.OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line));
        if (_cutInAll is not null)
        {
            ordered.Add(new ContentProblem(_cutInAll, 0, "", null,
                $"Expected at most {MaxInAll} problems listed for one load, found more from this file on; mend these and load again to see the rest."));
        }
        throw new SceneDataException(ordered);
    }
}
