using System.IO.Pipes;
using System.Runtime.InteropServices;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// The runtime's pipe at a standard number the caller closed ends the process a second late while copies of its write
/// end hold it open; the runner lets the copies go at exit, so the pipe closes with its own descriptor.
/// </summary>
public sealed class StandardStreamsTests
{
    [Fact]
    public async Task The_copies_of_a_pipes_write_end_are_let_go_and_the_pipe_closes_with_it()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var reader = new AnonymousPipeServerStream(PipeDirection.In);
        int writeEnd = (int)reader.ClientSafePipeHandle.DangerousGetHandle();
        int copy = Dup(writeEnd);
        try
        {
            StandardStreams.ReleaseCopies(writeEnd);

            Assert.Equal("/dev/null", Target(copy));
            Assert.StartsWith("pipe:", Target(writeEnd), StringComparison.Ordinal);
            reader.DisposeLocalCopyOfClientHandle();
            // Only a copy left holding the pipe keeps the read waiting.
            Assert.Equal(-1, await Task.Run(reader.ReadByte).WaitAsync(TimeSpan.FromSeconds(30)));
        }
        finally
        {
            _ = Close(copy);
        }
    }

    private static string? Target(int descriptor) => new FileInfo($"/proc/self/fd/{descriptor}").LinkTarget;

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
