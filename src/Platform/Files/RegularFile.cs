using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace CleanAndCook.Platform.Files;

/// <summary>
/// Reads a small file through a handle that is checked to be a regular file. On Linux the path is opened without
/// waiting (an ordinary open of a named pipe waits for a writer, forever if none comes) and what was opened is looked
/// at on the descriptor, so a file swapped for a pipe or a device after a look at the path is refused as one that
/// was there all along; elsewhere it is a plain open.
/// </summary>
internal static class RegularFile
{
    private const int ORdOnly = 0;
    private const int ONoCtty = 0x100;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int FGetFl = 3;
    private const int FSetFl = 4;

    [ThreadStatic]
    private static Action<string>? t_beforeOpen;

    /// <summary>Called on this thread just before each open, with the path: tests swap the file there as a race would.</summary>
    internal static Action<string>? BeforeOpen
    {
        get => t_beforeOpen;
        set => t_beforeOpen = value;
    }

    /// <summary>
    /// At most <paramref name="limit"/> + 1 bytes of the file at <paramref name="path"/>, so that a larger file shows
    /// itself without being read whole; null when what was opened is not a regular file
    /// (<paramref name="notAFile"/> says what it is, as <see cref="FileProbe"/> would) or it could not be opened or
    /// read (<paramref name="error"/> says why, in the system's words).
    /// </summary>
    public static byte[]? Read(string path, int limit, out string? notAFile, out string? error) => Read(path, limit, out notAFile, out error, out _);

    /// <summary>As <see cref="Read(string, int, out string?, out string?)"/>, with which file was read (Linux only).</summary>
    public static byte[]? Read(string path, int limit, out string? notAFile, out string? error, out FileIdentity identity)
    {
        ArgumentNullException.ThrowIfNull(path);
        notAFile = null;
        error = null;
        identity = default;
        BeforeOpen?.Invoke(path);
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
                return ReadUpTo(stream.SafeFileHandle, limit);
            }
            using SafeFileHandle? handle = OpenRegular(path, out notAFile, out error, out identity);
            return handle is null ? null : ReadUpTo(handle, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = IoError.Describe(e);
            return null;
        }
    }

    private static SafeFileHandle? OpenRegular(string path, out string? notAFile, out string? error, out FileIdentity identity)
    {
        identity = default;
        notAFile = null;
        error = null;
        int descriptor = NativeMethods.Open(Encoding.UTF8.GetBytes(path + "\0"), ORdOnly | ONonBlock | OCloExec | ONoCtty);
        if (descriptor < 0)
        {
            error = IoError.Describe(Marshal.GetLastPInvokeError());
            return null;
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        PathStatus status = FileProbe.OfDescriptor(descriptor, out _, out identity);
        if (status.Kind != PathKind.File)
        {
            notAFile = status.Problem;
            handle.Dispose();
            return null;
        }
        // Reads of a regular file wait as they always do.
        int flags = NativeMethods.Fcntl(descriptor, FGetFl, 0);
        if (flags < 0 || NativeMethods.Fcntl(descriptor, FSetFl, flags & ~ONonBlock) < 0)
        {
            error = IoError.Describe(Marshal.GetLastPInvokeError());
            handle.Dispose();
            return null;
        }
        return handle;
    }

    /// <summary>
    /// At most <paramref name="limit"/> + 1 bytes of the open file, read from its start: sized by its length, and grown
    /// while it is being read if it grows, up to one byte past the limit.
    /// </summary>
    public static byte[] ReadUpTo(SafeFileHandle handle, int limit)
    {
        var buffer = new byte[(int)Math.Min(RandomAccess.GetLength(handle), limit) + 1];
        int length = 0;
        while (true)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (n == 0)
            {
                return buffer[..length];
            }
            length += n;
            if (length == buffer.Length)
            {
                if (length > limit)
                {
                    return buffer;
                }
                Array.Resize(ref buffer, (int)Math.Min(2L * length, limit + 1L));
            }
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        public static extern int Fcntl(int descriptor, int command, int argument);
    }
}
