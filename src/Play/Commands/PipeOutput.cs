namespace CleanAndCook.Play.Commands;

/// <summary>
/// The output pipe, written whole even when its reader made it non-blocking: a write the full pipe refuses is tried
/// again once there is room, so a reader that reads late still gets everything.
/// </summary>
internal sealed class PipeOutput(FileStream pipe, int descriptor) : Stream
{
    // A write of at most PIPE_BUF bytes to a pipe goes in whole or not at all, so a refused one can be tried again as it
    // was; a longer one may go in part before the refusal, which would leave no telling where to go on from.
    private static readonly int WholeBytes = OperatingSystem.IsLinux() ? 4096 : 512;

    // EAGAIN, which the runtime reports as a file in use.
    private static readonly int PipeFull = OperatingSystem.IsLinux() ? 11 : 35;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        while (buffer.Length > 0)
        {
            ReadOnlySpan<byte> piece = buffer[..Math.Min(buffer.Length, WholeBytes)];
            while (!TryWrite(piece))
            {
                StandardStreams.WaitUntilWritable(descriptor);
            }
            buffer = buffer[piece.Length..];
        }
    }

    public override void Flush() => pipe.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            pipe.Dispose();
        }
        base.Dispose(disposing);
    }

    private bool TryWrite(ReadOnlySpan<byte> piece)
    {
        try
        {
            pipe.Write(piece);
            return true;
        }
        catch (IOException e) when (e.HResult == PipeFull)
        {
            return false;
        }
    }
}
