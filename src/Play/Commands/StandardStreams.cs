using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// The standard descriptors as the caller handed them over. One the caller closed is free when the program starts, and
/// the runtime's own descriptors (first the pipe of its worker thread) take the lowest free numbers: what the runner
/// would write to "its output" then goes into that pipe, unheard. A descriptor inherited across the start never carries
/// close-on-exec, as the start itself closed every one that did, while all the runtime opens carries it.
/// </summary>
internal static class StandardStreams
{
    private const int GetDescriptorFlags = 1;
    private const int GetStatusFlags = 3;
    private const int CloseOnExec = 1;
    private const int AccessModes = 3;
    private const int WriteOnly = 1;
    private const short Writable = 4;
    private const int EINTR = 4;

    /// <summary>True when descriptor <paramref name="number"/> (0, 1 or 2) is the one the caller handed over, false when the caller closed it.</summary>
    public static bool IsCallers(int number)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        try
        {
            int flags = NativeMethods.Fcntl(number, GetDescriptorFlags);
            return flags != -1 && (flags & CloseOnExec) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    /// <summary>
    /// Lets the runtime end at once when it took a standard number the caller closed. Its first pipe, which tells its
    /// own worker thread to stop at exit, then sits at the lowest free numbers, and when its write end is standard
    /// output or error, the copies made of that descriptor (the runtime's standard handles, the console's) hold the
    /// pipe open after the runtime closes it: the worker waits a second for the pipe to close before the process may
    /// end. Those copies then point at /dev/null; the write end itself is left to the runtime. Linux only, where /proc
    /// names pipes.
    /// </summary>
    public static void ReleaseRuntimePipe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        foreach (int number in (int[])[1, 2])
        {
            if (!IsCallers(number))
            {
                ReleaseCopies(number);
            }
        }
    }

    /// <summary>Points every other descriptor that writes into the pipe <paramref name="writeEnd"/> writes into at /dev/null.</summary>
    internal static void ReleaseCopies(int writeEnd)
    {
        try
        {
            string? pipe = PipeOf(writeEnd);
            if (pipe is null || !IsWriteEnd(writeEnd))
            {
                return;
            }
            using SafeFileHandle nothing = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
            int target = (int)nothing.DangerousGetHandle();
            foreach (string entry in Directory.GetFiles("/proc/self/fd"))
            {
                if (int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out int copy) && copy != writeEnd &&
                    PipeOf(copy) == pipe && IsWriteEnd(copy))
                {
                    _ = NativeMethods.Dup2(target, copy);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The run has ended as it should; only its exit comes a second later.
        }
    }

    private static string? PipeOf(int descriptor)
    {
        try
        {
            string? target = new FileInfo($"/proc/self/fd/{descriptor.ToString(CultureInfo.InvariantCulture)}").LinkTarget;
            return target is not null && target.StartsWith("pipe:", StringComparison.Ordinal) ? target : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsWriteEnd(int descriptor) => (NativeMethods.Fcntl(descriptor, GetStatusFlags) & AccessModes) == WriteOnly;

    /// <summary>A writer that fails every write as one to a closed descriptor does.</summary>
    public static TextWriter Closed()
    {
        var closed = new StringWriter();
        closed.Dispose();
        return closed;
    }

    /// <summary>Waits until the pipe at <paramref name="descriptor"/> has room, or its reader has gone.</summary>
    public static void WaitUntilWritable(int descriptor)
    {
        var wanted = new PollDescriptor { Descriptor = descriptor, Events = Writable };
        if (NativeMethods.Poll(ref wanted, 1, -1) == -1 && Marshal.GetLastPInvokeError() != EINTR)
        {
            // The next write then tells what is wrong; a short pause keeps a failing wait from spinning.
            Thread.Sleep(10);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        public static extern int Fcntl(int descriptor, int command);

        [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
        public static extern int Dup2(int from, int to);

        [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
        public static extern int Poll(ref PollDescriptor descriptors, nuint count, int timeout);
    }
}
