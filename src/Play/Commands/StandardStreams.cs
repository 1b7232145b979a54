using System.Runtime.InteropServices;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// The standard descriptors as the caller handed them over. One the caller closed is free when the program starts, and
/// the runtime's own descriptors (the pipe of its signal thread) take the lowest free numbers: what the runner would
/// write to "its output" then goes into that pipe, unheard. A descriptor inherited across the start never carries
/// close-on-exec, as the start itself closed every one that did, while all the runtime opens carries it.
/// </summary>
internal static class StandardStreams
{
    private const int GetDescriptorFlags = 1;
    private const int CloseOnExec = 1;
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

        [DllImport("libc", EntryPoint = "poll", SetLastError = true)]
        public static extern int Poll(ref PollDescriptor descriptors, nuint count, int timeout);
    }
}
