using System.Runtime.InteropServices;
using System.Text;

namespace CleanAndCook.Platform.Files;

/// <summary>
/// The names in a folder, listed without a look at what each one is. The runtime's listing looks up the target of
/// every symbolic link it meets, so thousands of links in a folder make each listing of it slow, whatever names are
/// asked for; on 64-bit Linux the names are read from the folder itself, elsewhere the runtime lists them.
/// </summary>
internal static class FolderNames
{
    private const int ENOENT = 2;

    // Where the name begins in a folder entry of 64-bit Linux: after its inode, offset, length and type.
    private const int NameOffset = 19;

    /// <summary>The names in <paramref name="folder"/>; a folder that cannot be listed throws, in the system's words.</summary>
    public static List<string> Of(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64))
        {
            return [.. Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).OfType<string>()];
        }
        IntPtr listing = NativeMethods.OpenDir(Encoding.UTF8.GetBytes(folder + "\0"));
        if (listing == IntPtr.Zero)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error == ENOENT ? new DirectoryNotFoundException(IoError.Describe(error)) : new IOException(IoError.Describe(error), error);
        }
        try
        {
            List<string> names = [];
            for (IntPtr entry = NativeMethods.ReadDir(listing); entry != IntPtr.Zero; entry = NativeMethods.ReadDir(listing))
            {
                if (Marshal.PtrToStringUTF8(entry + NameOffset) is { } name and not ("." or ".."))
                {
                    names.Add(name);
                }
            }
            return names;
        }
        finally
        {
            _ = NativeMethods.CloseDir(listing);
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "opendir", SetLastError = true)]
        public static extern IntPtr OpenDir(byte[] path);

        [DllImport("libc", EntryPoint = "readdir")]
        public static extern IntPtr ReadDir(IntPtr listing);

        [DllImport("libc", EntryPoint = "closedir")]
        public static extern int CloseDir(IntPtr listing);
    }
}
