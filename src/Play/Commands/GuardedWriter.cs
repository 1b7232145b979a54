using System.Text;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// A writer that never throws what its writer throws on a write: the first failure (a full disk, a closed pipe, an
/// output that was closed before the run began) is kept in <see cref="Failure"/> and every later write is dropped, so
/// that the game's frames, which print through it, never see the error and the runner can end the run and say so once.
/// </summary>
internal sealed class GuardedWriter : TextWriter
{
    // EPIPE on Unix; ERROR_BROKEN_PIPE and ERROR_NO_DATA on Windows.
    private static readonly int[] ClosedPipeResults = [32, unchecked((int)0x8007006D), unchecked((int)0x800700E8)];

    private readonly TextWriter _inner;

    public GuardedWriter(TextWriter inner)
        : base(inner?.FormatProvider)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
        CoreNewLine = inner.NewLine.ToCharArray();
    }

    public override Encoding Encoding => _inner.Encoding;

    /// <summary>The first write error, or null while every write has gone through.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>True when a write has failed, and the rest of the run's output is lost.</summary>
    public bool Failed => Failure is not null;

    /// <summary>True when the write failed because the reader closed its end of a pipe: the reader wants no more, which is no error to report.</summary>
    public bool ReaderLeft => Failure is IOException e && ClosedPipeResults.Contains(e.HResult);

    /// <summary>Why the write failed, in a few words: the system's for a device or a disk.</summary>
    public string? Reason => Failure switch
    {
        null => null,
        // A descriptor closed before the program started (">&-") is refused as a bad descriptor, which reads as access denied.
        UnauthorizedAccessException or ObjectDisposedException => "it is closed",
        _ => Failure.Message,
    };

    public override void Write(char value) => Guard(() => _inner.Write(value));

    public override void Write(string? value) => Guard(() => _inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Guard(() => _inner.Write(buffer, index, count));

    // One call per line, so that a line is written whole or not at all.
    public override void WriteLine(string? value) => Guard(() => _inner.WriteLine(value));

    public override void WriteLine() => Guard(_inner.WriteLine);

    public override void Flush() => Guard(_inner.Flush);

    private void Guard(Action write)
    {
        if (Failure is not null)
        {
            return;
        }
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e;
        }
    }
}
