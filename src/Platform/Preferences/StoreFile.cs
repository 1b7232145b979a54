using System.Runtime.InteropServices;
using System.Text;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// What is at a store's path and what it holds: the file a link there leads to, whether that lies in the store's
/// folder, whether it is read-only, its values; and the name a file that cannot be parsed is moved aside to.
/// </summary>
internal static class StoreFile
{
    private const int ENotDir = 20;
    private const int WriteAndSearch = 2 | 1;
    private const UnixFileMode AnyoneWrites = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    [ThreadStatic]
    private static Action<string>? t_beforeMoveAside;

    /// <summary>Called on this thread just before a file that cannot be parsed is moved aside: tests move it first, as another run would.</summary>
    internal static Action<string>? BeforeMoveAside
    {
        get => t_beforeMoveAside;
        set => t_beforeMoveAside = value;
    }

    /// <summary>
    /// The file that holds the values of the store at <paramref name="path"/>: the path itself, or the final target of
    /// a symbolic link there; false, with why, when it cannot be looked at or named as text, or the link leads to
    /// something that has no name a save could make a file at.
    /// </summary>
    public static bool TryTarget(string path, out string target, out string? problem)
    {
        target = path;
        problem = null;
        if (PrintableText.CannotBeTold(path))
        {
            problem = $"its path cannot be told as text: {PrintableText.NotUtf8Stands}";
            return false;
        }
        try
        {
            var file = new FileInfo(path);
            if (file.LinkTarget is { } link && file.ResolveLinkTarget(returnFinalTarget: true) is { } final)
            {
                // Read back as text, a target that is not UTF-8 names another file than the link does.
                if (PrintableText.CannotBeTold(link) || PrintableText.CannotBeTold(final.FullName))
                {
                    problem = $"it is a symbolic link to '{PrintableText.PathPiece(PrintableText.CannotBeTold(link) ? link : final.FullName)}', a path that cannot be told as text: {PrintableText.NotUtf8Stands}";
                    return false;
                }
                target = final.FullName;
            }
        }
        catch (IOException e) when (IoError.Code(e) == 0)
        {
            // The runtime counts the links it follows and gives up with no errno of the system's.
            problem = "it is a symbolic link that leads round in a loop";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = IoError.Describe(e);
            return false;
        }
        problem = UnnamedTarget(path, target);
        return problem is null;
    }

    /// <summary>Whether <paramref name="target"/> lies in the folder of <paramref name="path"/> or below it.</summary>
    public static bool IsInFolderOf(string path, string target)
    {
        string relative = Path.GetRelativePath(Path.GetDirectoryName(path)!, target);
        return !Path.IsPathRooted(relative) && relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// A file whose mode denies this user writing or lets no one write (or that has the read-only attribute), whatever
    /// a write would do: root may write it, and anyone may rename over it in a folder of theirs.
    /// </summary>
    public static bool IsReadOnly(string target)
    {
        if (FileProbe.Of(target).Kind != PathKind.File)
        {
            return false;
        }
        // The runtime's attribute needs a read bit as well as no write bit, so a file of mode 000 would be written by root.
        return File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly) ||
            !OperatingSystem.IsWindows() && (File.GetUnixFileMode(target) & AnyoneWrites) == 0;
    }

    /// <summary>
    /// Reads the values of the file at <paramref name="target"/> into <paramref name="into"/>, moving and writing
    /// nothing. True when they were read or nothing is there; false, with the problem, when the file holds no
    /// preferences (<paramref name="unparsed"/> says why) or something there cannot be read as a file.
    /// </summary>
    public static bool Read(string target, SortedDictionary<string, int> into, out string? unparsed, out string? problem) =>
        Read(target, into, out unparsed, out problem, out _);

    /// <summary>As <see cref="Read(string, SortedDictionary{string, int}, out string?, out string?)"/>, with which file was read (Linux only).</summary>
    public static bool Read(string target, SortedDictionary<string, int> into, out string? unparsed, out string? problem, out FileIdentity read)
    {
        unparsed = null;
        read = default;
        PathStatus status = FileProbe.Of(target);
        problem = status.Problem;
        switch (status.Kind)
        {
            case PathKind.Missing:
                problem = null;
                return true;
            case PathKind.File:
                break;
            default:
                return false;
        }
        if (status.Size > PreferenceJson.MaxBytes)
        {
            unparsed = PreferenceJson.TooLargeToRead;
            read = FileProbe.IdentityOf(target) ?? default;
        }
        else
        {
            byte[]? bytes = RegularFile.Read(target, PreferenceJson.MaxBytes, out string? notAFile, out string? error, out read);
            if (bytes is null)
            {
                problem = notAFile ?? $"it cannot be read: {error}";
                return false;
            }
            unparsed = PreferenceJson.ParseRead(bytes, into);
        }
        if (unparsed is null)
        {
            return true;
        }
        into.Clear();
        problem = unparsed;
        return false;
    }

    /// <summary>
    /// Moves the file <paramref name="read"/> at <paramref name="path"/> to the first free "path.corrupt",
    /// "path.corrupt1", ... (cut to fit, as <see cref="OwnNames.Aside"/> says); a name taken by anything (a folder, a
    /// link) is skipped, and nothing is made where a link there leads. Null when another file stands at the path by
    /// now (on Linux, where which file it is can be told): that one was not read, and is not moved.
    /// </summary>
    public static string? MoveAside(string path, FileIdentity read)
    {
        BeforeMoveAside?.Invoke(path);
        if (OperatingSystem.IsLinux() && FileProbe.IdentityOf(path) is { } now && now != read)
        {
            return null;
        }
        for (int n = 0; ; n++)
        {
            string aside = OwnNames.Aside(path, n);
            if (Taken(aside))
            {
                continue;
            }
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (Taken(aside) && n < 1000)
            {
                // Another run took the name between the look and the move.
            }
        }
    }

    /// <summary>
    /// Why the folder <paramref name="folder"/> cannot be made, in the system's words, when the nearest of its folders
    /// that is there is not a folder or (on Linux) may not be written by this user; null when it is there or can be made.
    /// </summary>
    public static string? FolderProblem(string folder)
    {
        for (string? at = folder; at is not null; at = Path.GetDirectoryName(at))
        {
            PathStatus status = FileProbe.Of(at);
            if (status.Kind == PathKind.Missing && status.Problem is not null)
            {
                // A link to nothing: the folder would have to be made at its far end, which a link never names.
                return $"'{PrintableText.PathPiece(at)}' is a symbolic link to a folder that does not exist";
            }
            if (status.Kind == PathKind.Missing)
            {
                continue;
            }
            if (status.Kind != PathKind.Folder)
            {
                return IoError.Describe(ENotDir);
            }
            return at == folder || !OperatingSystem.IsLinux() || NativeMethods.Access(Encoding.UTF8.GetBytes(at + "\0"), WriteAndSearch) == 0
                ? null
                : IoError.Describe(Marshal.GetLastPInvokeError());
        }
        return null;
    }

    /// <summary>
    /// Why a link at <paramref name="path"/> whose final target <paramref name="target"/> is missing by its name still
    /// leads to something (a descriptor's link in /proc to a pipe, or to a file that has no name left): a save could
    /// make no file there. Null when nothing is at its far end.
    /// </summary>
    private static string? UnnamedTarget(string path, string target)
    {
        if (target == path || FileProbe.Of(target).Kind != PathKind.Missing || FileProbe.Of(path) is not { Kind: not PathKind.Missing } status)
        {
            return null;
        }
        return status.Kind == PathKind.File ? "it is a symbolic link to a file that has no name to write to" : status.Problem;
    }

    private static bool Taken(string path) => FileProbe.Of(path) is not { Kind: PathKind.Missing, Problem: null };

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "access", SetLastError = true)]
        public static extern int Access(byte[] path, int mode);
    }
}
