using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CleanAndCook.Play.Commands;

/// <summary>The runner's entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The runner's words are English whatever the host's language, the command-line library's headings too; the
        // formatting culture is left as the host has it, since the game's text must not depend on it.
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        // A standard descriptor the caller closed may hold one of the runtime's own by now: it is told as closed.
        int exit = Runner.Run(args, StandardOutput(), StandardStreams.IsCallers(2) ? Console.Error : StandardStreams.Closed());
        StandardStreams.ReleaseRuntimePipe();
        return exit;
    }

    /// <summary>
    /// The console's output, except into a pipe: there the console drops every write once the reader has gone, so a
    /// run would play on unheard to its end; a writer of our own on the pipe lets the runner see it and stop.
    /// </summary>
    private static TextWriter StandardOutput()
    {
        if (!StandardStreams.IsCallers(1))
        {
            return StandardStreams.Closed();
        }
        if (OperatingSystem.IsWindows() || !Console.IsOutputRedirected)
        {
            return Console.Out;
        }
        try
        {
            var stream = new FileStream(new SafeFileHandle(1, ownsHandle: false), FileAccess.Write, bufferSize: 0);
            // Only a pipe: a file's position is the console's to keep, shared with the error output in "> f 2>&1".
            if (stream.CanSeek)
            {
                stream.Dispose();
                return Console.Out;
            }
            return new StreamWriter(new PipeOutput(stream, 1), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Console.Out;
        }
    }
}
