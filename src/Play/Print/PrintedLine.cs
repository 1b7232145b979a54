namespace CleanAndCook.Play.Print;

/// <summary>A line's stamp (its game time, or what marks a game's console line) and its text; a repeat has the same text, writer and kind of stamp.</summary>
public readonly record struct PrintedLine(TextWriter To, string Stamp, string Text)
{
    private bool IsGameLine => Stamp == PrintedLines.GameStamp;

    public bool Repeats(PrintedLine other) => To == other.To && IsGameLine == other.IsGameLine && Text == other.Text;

    /// <summary>True when the two can be told as one line: the same writer and kind of stamp.</summary>
    public bool Joins(PrintedLine other) => To == other.To && IsGameLine == other.IsGameLine;
}
