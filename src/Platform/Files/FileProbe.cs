using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace CleanAndCook.Platform.Files;

/// <summary>What a path names, found without opening it: opening a named pipe to look at it would wait for a writer.</summary>
internal static class FileProbe
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxTypeAndSize = 0x1 | 0x200;
    private const uint StatxBasic = 0x7FF;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    /// <summary>What is at <paramref name="path"/>, following symbolic links.</summary>
    public static PathStatus Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            return Managed(path);
        }
        byte[] name = Encoding.UTF8.GetBytes(path + "\0");
        var buffer = new byte[256];
        if (NativeMethods.Statx(AtFdCwd, name, 0, StatxTypeAndSize, buffer) == 0)
        {
            return FromStatx(buffer);
        }
        int error = Marshal.GetLastPInvokeError();
        if (error is ENOENT or ENOTDIR)
        {
            bool dangling = NativeMethods.Statx(AtFdCwd, name, AtSymlinkNoFollow, StatxTypeAndSize, buffer) == 0;
            return new PathStatus(PathKind.Missing, 0, dangling ? "it is a symbolic link to a file that does not exist" : null);
        }
        return new PathStatus(PathKind.Unusable, 0, Marshal.GetPInvokeErrorMessage(error));
    }

    /// <summary>What the open descriptor <paramref name="descriptor"/> is (Linux only), looked at on the descriptor itself, not through a path.</summary>
    public static PathStatus OfDescriptor(int descriptor) => OfDescriptor(descriptor, out _, out _);

    /// <summary>
    /// What the open descriptor <paramref name="descriptor"/> is (Linux only), with the number of names the file has
    /// and which file it is, all looked at on the descriptor itself.
    /// </summary>
    public static PathStatus OfDescriptor(int descriptor, out uint names, out FileIdentity identity)
    {
        var buffer = new byte[256];
        if (NativeMethods.Statx(descriptor, [0], AtEmptyPath, StatxBasic, buffer) != 0)
        {
            names = 0;
            identity = default;
            return new PathStatus(PathKind.Unusable, 0, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }
        names = BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(16));
        identity = IdentityIn(buffer);
        return FromStatx(buffer);
    }

    /// <summary>Which file <paramref name="path"/> itself names (Linux only), not following a link there; null when nothing is there or it cannot be looked at.</summary>
    public static FileIdentity? IdentityOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var buffer = new byte[256];
        return NativeMethods.Statx(AtFdCwd, Encoding.UTF8.GetBytes(path + "\0"), AtSymlinkNoFollow, StatxBasic, buffer) == 0 ? IdentityIn(buffer) : null;
    }

    private static FileIdentity IdentityIn(byte[] buffer) => new(
        ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(136)) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(buffer.AsSpan(140)),
        BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(32)));

    private static PathStatus FromStatx(byte[] buffer) =>
        FromMode(BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(28)), (long)BinaryPrimitives.ReadUInt64LittleEndian(buffer.AsSpan(40)));

    private static PathStatus FromMode(ushort mode, long size) => (mode & 0xF000) switch
    {
        0x8000 => new PathStatus(PathKind.File, size, null),
        0x4000 => new PathStatus(PathKind.Folder, 0, "it is a folder"),
        0x1000 => NotAFile("a named pipe"),
        0x2000 => NotAFile("a character device"),
        0x6000 => NotAFile("a block device"),
        0xC000 => NotAFile("a socket"),
        _ => new PathStatus(PathKind.Unusable, 0, "it is not a regular file"),
    };

    private static PathStatus NotAFile(string thing) => new(PathKind.Unusable, 0, $"it is {thing}, not a file", thing);

    private static PathStatus Managed(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return new PathStatus(PathKind.Folder, 0, "it is a folder");
            }
            var file = new FileInfo(path);
            if (file.Exists)
            {
                return new PathStatus(PathKind.File, file.Length, null);
            }
            return new PathStatus(PathKind.Missing, 0, file.LinkTarget is null ? null : "it is a symbolic link to a file that does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PathStatus(PathKind.Unusable, 0, e.Message);
        }
    }

    private static class NativeMethods
    {
        // statx's record has the same layout on every Linux architecture, unlike stat's.
        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        public static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);
    }
}
