using System.Runtime.CompilerServices;

namespace CleanAndCook.Platform;

/// <summary>The game's console: plain lines in the order written, errors kept apart as well.</summary>
public sealed class GameConsole
{
    private readonly List<string> _lines = [];
    private readonly List<string> _errors = [];

    // Made with the console, so that writing a line makes nothing but its text.
    private char[] _lineBuffer = new char[256];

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

    /// <summary>Writes a line made from an interpolated string, its numbers written without boxing.</summary>
    public void Log([InterpolatedStringHandlerArgument("")] ref ConsoleLine line) => Log(line.Text);

    public void Warning(string line) => Log("warning: " + line);

    public void Error(string line)
    {
        string text = "error: " + line;
        _errors.Add(text);
        Log(text);
    }

    /// <summary>The buffer a line is built in, at least <paramref name="length"/> long.</summary>
    internal char[] LineBuffer(int length)
    {
        if (_lineBuffer.Length < length)
        {
            _lineBuffer = new char[Math.Max(length, _lineBuffer.Length * 2)];
        }
        return _lineBuffer;
    }

    /// <summary>The buffer grown to hold <paramref name="more"/> characters past the <paramref name="used"/> ones kept.</summary>
    internal char[] GrowLineBuffer(char[] chars, int used, int more)
    {
        var grown = new char[Math.Max(used + more, chars.Length * 2)];
        chars.AsSpan(0, used).CopyTo(grown);
        _lineBuffer = grown;
        return grown;
    }

    /// <summary>True when any line equals <paramref name="line"/>.</summary>
    public bool Contains(string line) => _lines.Contains(line);
}
