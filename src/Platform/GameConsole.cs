namespace CleanAndCook.Platform;

/// <summary>The game's console: plain lines in the order written, errors kept apart as well.</summary>
public sealed class GameConsole
{
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];

    /// <summary>Every line written, errors and warnings included.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The error lines only, in the order written.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>How many error lines have been written; read once a frame.</summary>
    internal int ErrorCount => _errors.Count;

    /// <summary>Called with each line as it is written (the runner prints them).</summary>
    public event Action<string>? LineWritten;

    public void Log(string line)
    {
        _lines.Add(line);
        LineWritten?.Invoke(line);
    }

    public void Warning(string line) => Log("warning: " + line);

    public void Error(string line)
    {
        string text = "error: " + line;
        _errors.Add(text);
        Log(text);
    }

    /// <summary>True when any line equals <paramref name="line"/>.</summary>
    public bool Contains(string line) => _lines.Contains(line);
}
