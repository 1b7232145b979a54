using System.Runtime.InteropServices;
using System.Text;
using CleanAndCook.Platform.Files;
using Microsoft.Win32.SafeHandles;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A file of the store's own beside its file (the lock, a file of pending values, a new file being written), opened
/// without following a link and checked on the open handle: only a regular file with no other name is the store's, so
/// a link or a hard link put at one of its names never makes it read, write or remove a file anywhere else. On Linux
/// the path is opened without waiting, so a pipe there never blocks; elsewhere it is a plain open.
/// </summary>
internal sealed class OwnFile : IDisposable
{
    private const int ORdOnly = 0;
    private const int OWrOnly = 1;
    private const int ORdWr = 2;
    private const int OCreat = 0x40;
    private const int OExcl = 0x80;
    private const int ONoCtty = 0x100;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int LockShared = 1;
    private const int LockExclusive = 2;
    private const int LockNoWait = 4;
    private const int EWouldBlock = 11;
    private const int EIsDir = 21;
    private const int ELoop = 40;
    private const int ENxio = 6;
    private const int ENoEnt = 2;
    private const int ESrch = 3;

    private const string SymbolicLink = "it is a symbolic link, which the store does not follow";

    // Made with the mode an ordinary new file gets, less the user's mask.
    private const int NewFileMode = 0x1B6;

    // Its value differs between the architectures' headers.
    private static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    // The runtime's switch that turns its own file locks off turns these off too, as a file system where locks do nothing would.
    private static readonly bool LockingOff = AppContext.TryGetSwitch("System.IO.DisableFileLocking", out bool off)
        ? off
        : Environment.GetEnvironmentVariable("DOTNET_SYSTEM_IO_DISABLEFILELOCKING") is { } value &&
          (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase));

    [ThreadStatic]
    private static bool t_lockingOff;

    private OwnFile(string path, SafeFileHandle handle, FileIdentity identity)
    {
        Path = path;
        Handle = handle;
        Identity = identity;
    }

    /// <summary>What an open is for.</summary>
    public enum Use
    {
        /// <summary>Reading a file that is there.</summary>
        Read,

        /// <summary>Reading and writing, made when it is missing: a lock file.</summary>
        Lock,

        /// <summary>Writing a file that must not be there yet.</summary>
        Create,
    }

    /// <summary>Turns locks off on this thread, as the runtime's switch does for the process: tests run a store there where no lock holds.</summary>
    internal static bool LockingOffHere
    {
        get => t_lockingOff;
        set => t_lockingOff = value;
    }

    /// <summary>Whether the runtime's switch (or a test, on this thread) turned locks off, rather than the file system ignoring them.</summary>
    internal static bool TurnedOff => LockingOff || t_lockingOff;

    public string Path { get; }

    public SafeFileHandle Handle { get; }

    /// <summary>Which file was opened (Linux only).</summary>
    public FileIdentity Identity { get; }

    /// <summary>
    /// Opens the store's own file at <paramref name="path"/>; null when something else is there (a link, a hard link,
    /// a folder, a pipe, a device, a socket), which <paramref name="notOwn"/> names for a message and which is left
    /// as it was. A failure of the open itself throws, in the system's words.
    /// </summary>
    public static OwnFile? Open(string path, Use use, out string? notOwn)
    {
        ArgumentNullException.ThrowIfNull(path);
        notOwn = null;
        if (!OperatingSystem.IsLinux())
        {
            return OpenManaged(path, use, out notOwn);
        }
        int flags = OCloExec | ONoCtty | ONonBlock | ONoFollow | use switch
        {
            Use.Read => ORdOnly,
            Use.Lock => ORdWr | OCreat,
            _ => OWrOnly | OCreat | OExcl,
        };
        int descriptor = NativeMethods.Open(Encoding.UTF8.GetBytes(path + "\0"), flags, NewFileMode);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            notOwn = error switch
            {
                ELoop => SymbolicLink,
                EIsDir => "it is a folder",
                ENxio => FileProbe.Of(path).Problem,
                _ => null,
            };
            return notOwn is not null ? null
                : error == ENoEnt ? throw new FileNotFoundException(IoError.Describe(error))
                : throw new IOException(IoError.Describe(error), error);
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        PathStatus status = FileProbe.OfDescriptor(descriptor, out uint names, out FileIdentity identity);
        notOwn = status.Kind != PathKind.File ? status.Problem : names > 1 ? $"it is a file with {names} names (hard links), not one of the store's own" : null;
        if (notOwn is not null)
        {
            handle.Dispose();
            return null;
        }
        return new OwnFile(path, handle, identity);
    }

    private static OwnFile? OpenManaged(string path, Use use, out string? notOwn)
    {
        notOwn = new FileInfo(path).LinkTarget is not null ? SymbolicLink : FileProbe.Of(path) is { Kind: PathKind.Folder or PathKind.Unusable } status ? status.Problem : null;
        if (notOwn is not null)
        {
            return null;
        }
        // Without locks of the system's own, a lock is an open that shares nothing.
        SafeFileHandle handle = use switch
        {
            Use.Read => File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete),
            Use.Lock => File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None),
            _ => File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.Delete),
        };
        return new OwnFile(path, handle, default);
    }

    /// <summary>
    /// Takes a lock on the file that other opens see, without waiting; false when another open holds one that
    /// excludes it. Where locking is off, every lock is had and holds nothing.
    /// </summary>
    public bool TryLock(bool exclusive)
    {
        if (!OperatingSystem.IsLinux() || TurnedOff)
        {
            return true;
        }
        if (NativeMethods.Flock(Handle.DangerousGetHandle().ToInt32(), (exclusive ? LockExclusive : LockShared) | LockNoWait) == 0)
        {
            return true;
        }
        int error = Marshal.GetLastPInvokeError();
        return error == EWouldBlock ? false : throw new IOException(IoError.Describe(error), error);
    }

    /// <summary>At most <paramref name="limit"/> + 1 bytes of the file, so that a larger one shows itself without being read whole.</summary>
    public byte[] Read(int limit) => RegularFile.ReadUpTo(Handle, limit);

    /// <summary>Writes <paramref name="bytes"/> from the start and flushes them to the disk.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        RandomAccess.Write(Handle, bytes, 0);
        RandomAccess.FlushToDisk(Handle);
    }

    /// <summary>
    /// Removes <paramref name="path"/> when it still names the file <paramref name="identity"/> that was opened there,
    /// not another put there since; a name already gone is no failure.
    /// </summary>
    public static void Delete(string path, FileIdentity identity)
    {
        if (!OperatingSystem.IsLinux() || FileProbe.IdentityOf(path) == identity)
        {
            File.Delete(path);
        }
    }

    /// <summary>As <see cref="Delete"/>, where a name that cannot be removed is left: the failure that left it is told already.</summary>
    public static void TryDelete(string path, FileIdentity identity)
    {
        try
        {
            Delete(path, identity);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for a later save to remove.
        }
    }

    /// <summary>
    /// Whether the process <paramref name="process"/> is running, seen by this one: a file a live run is making is
    /// never taken for a leftover, even before it is locked.
    /// </summary>
    public static bool IsRunning(int process)
    {
        if (process <= 0)
        {
            return false;
        }
        if (!OperatingSystem.IsWindows())
        {
            // Signal 0 asks only whether it is there; one of another user's is there too.
            bool there = NativeMethods.Kill(process, 0) == 0 || Marshal.GetLastPInvokeError() != ESrch;
            return there && !(OperatingSystem.IsLinux() && HasEnded(process));
        }
        try
        {
            using var found = System.Diagnostics.Process.GetProcessById(process);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Whether the process <paramref name="process"/> has ended but is still listed because no one collected it, as a
    /// container whose first process collects nothing leaves every killed run: it holds nothing open any more.
    /// </summary>
    private static bool HasEnded(int process)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{process}/stat");
            // The state follows the name in brackets, which may itself hold brackets and spaces.
            int end = stat.LastIndexOf(')');
            return end >= 0 && end + 2 < stat.Length && stat[end + 2] is 'Z' or 'X';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not to be looked at, or gone meanwhile: taken as running until a later save looks again.
            return false;
        }
    }

    public void Dispose() => Handle.Dispose();

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open(byte[] path, int flags, int mode);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static extern int Flock(int descriptor, int operation);

        [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        public static extern int Kill(int process, int signal);
    }
}
