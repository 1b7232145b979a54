using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// What is at a store's path and what it holds: the file a link there leads to, whether that lies in the store's
/// folder, whether it is read-only, its values; and the name a file that cannot be parsed is moved aside to.
/// </summary>
internal static class StoreFile
{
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
    /// a symbolic link there; false, with why, when it cannot be looked at or named as text.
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
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = IoError.Describe(e);
            return false;
        }
    }

    /// <summary>Whether <paramref name="target"/> lies in the folder of <paramref name="path"/> or below it.</summary>
    public static bool IsInFolderOf(string path, string target)
    {
        string relative = Path.GetRelativePath(Path.GetDirectoryName(path)!, target);
        return !Path.IsPathRooted(relative) && relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// A file whose mode denies this user writing (or that has the read-only attribute), whatever a write would do:
    /// root may write it, and anyone may rename over it in a folder of theirs.
    /// </summary>
    public static bool IsReadOnly(string target) =>
        FileProbe.Of(target).Kind == PathKind.File && File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly);

    /// <summary>
    /// Reads the values of the file at <paramref name="target"/> into <paramref name="into"/>, moving and writing
    /// nothing. True when they were read or nothing is there; false, with the problem, when the file holds no
    /// preferences (<paramref name="unparsed"/> says why) or something there cannot be read as a file.
    /// </summary>
    public static bool Read(string target, SortedDictionary<string, int> into, out string? unparsed, out string? problem)
    {
        unparsed = null;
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
        }
        else
        {
            byte[]? bytes = RegularFile.Read(target, PreferenceJson.MaxBytes, out string? notAFile, out string? error);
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
    /// Moves the file to the first free "path.corrupt", "path.corrupt1", ...; a name taken by anything (a folder, a
    /// link) is skipped, and nothing is made where a link there leads.
    /// </summary>
    public static string MoveAside(string path)
    {
        BeforeMoveAside?.Invoke(path);
        for (int n = 0; ; n++)
        {
            string aside = n == 0 ? path + ".corrupt" : $"{path}.corrupt{n}";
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

    private static bool Taken(string path) => FileProbe.Of(path) is not { Kind: PathKind.Missing, Problem: null };
}
