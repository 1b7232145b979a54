namespace CleanAndCook.Play.Print;

/// <summary>
/// A run's lines on their way to their writers, in the order things happened. A line that comes while a move is under
/// way is held until the move is told: the move goes in before what came in the frame it took effect and after, and
/// what came before it stays first. A line, or a pair of lines, that comes again in a row is told once with its count.
/// </summary>
public sealed class PrintedLines
{
    /// <summary>The stamp of a game's console line, in place of a game time.</summary>
    public const string GameStamp = "  game: ";

    private readonly FoldedLines _lines = new();
    // Lines that came while a move was under way, by frame, until the move is told.
    private readonly List<(long Frame, PrintedLine Line)> _held = [];

    /// <summary>Adds a line that came with no move under way.</summary>
    public void Add(PrintedLine line)
    {
        Release();
        _lines.Add(line);
    }

    /// <summary>Holds a line that came in <paramref name="frame"/> while a move was under way.</summary>
    public void Hold(long frame, PrintedLine line) => _held.Add((frame, line));

    /// <summary>Adds the line of a move that took effect in <paramref name="frame"/>, among the lines held meanwhile.</summary>
    public void AddMove(long frame, PrintedLine move)
    {
        int i = 0;
        for (; i < _held.Count && _held[i].Frame < frame; i++)
        {
            _lines.Add(_held[i].Line);
        }
        _lines.Add(move);
        for (; i < _held.Count; i++)
        {
            _lines.Add(_held[i].Line);
        }
        _held.Clear();
    }

    /// <summary>Writes every line still held back: those of a move not yet told, and a repeat still being counted.</summary>
    public void Flush()
    {
        Release();
        _lines.Flush();
    }

    private void Release()
    {
        foreach ((long _, PrintedLine line) in _held)
        {
            _lines.Add(line);
        }
        _held.Clear();
    }
}
