using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// Reads a store's file, and moves aside one that cannot be parsed when the store may: the game's own file, in the
/// store's folder or below it. A file the user named, or one that a link leads to from outside the folder, is left
/// as it is, and told as holding no preferences.
/// </summary>
internal sealed class StoreReader
{
    // Begins the problem of a file that the store may not move aside: a file that holds no preferences, left as it is.
    private const string NotPreferences = "not preferences: ";

    private readonly string _path;
    private readonly bool _ownsFile;
    private readonly StoreWarnings _warnings;

    /// <param name="path">The store's path.</param>
    /// <param name="ownsFile">True for the game's own file, which may be moved aside.</param>
    /// <param name="warnings">Hears about a file moved aside or left for a save to move.</param>
    public StoreReader(string path, bool ownsFile, StoreWarnings warnings)
    {
        _path = path;
        _ownsFile = ownsFile;
        _warnings = warnings;
    }

    /// <summary>Why a file that <see cref="TryRead"/> left as it is holds no preferences; null when its problem is another.</summary>
    public static string? Unparsed(string problem) =>
        problem.StartsWith(NotPreferences, StringComparison.Ordinal) ? problem[NotPreferences.Length..] : null;

    /// <summary>A problem of <see cref="TryRead"/> in the words of a failed save.</summary>
    public static string AsSaveProblem(string problem) =>
        Unparsed(problem) is string unparsed ? $"it holds no preferences: {unparsed}" : problem;

    /// <summary>
    /// Whether the store may move <paramref name="target"/> aside: it is the game's own file, in the store's folder or
    /// below it; a link that leads elsewhere leads to a file of the user's.
    /// </summary>
    public bool Owns(string target) => _ownsFile && StoreFile.IsInFolderOf(_path, target);

    /// <summary>
    /// Reads the values at <paramref name="target"/> into <paramref name="into"/>: none when nothing is there or a
    /// file that cannot be parsed was moved aside (or, on opening, is left for a save to move while another run holds
    /// the lock). False, with the reason, when the path holds something that must not be written over.
    /// </summary>
    public bool TryRead(string target, SortedDictionary<string, int> into, bool loading, out string? problem)
    {
        // A file moved aside only when it is the one read: one put there since is read in its turn.
        for (int tries = 0; ; tries++)
        {
            if (StoreFile.Read(target, into, out string? unparsed, out problem, out FileIdentity read))
            {
                return true;
            }
            if (unparsed is null)
            {
                return false;
            }
            if (!Owns(target))
            {
                problem = NotPreferences + unparsed;
                return false;
            }
            if (StoreFile.IsReadOnly(target))
            {
                problem = $"{unparsed}, and it is read-only";
                return false;
            }
            problem = null;
            if (tries == 2 || TryMoveAside(target, read, unparsed, loading, out problem) is not null)
            {
                return problem is null;
            }
        }
    }

    /// <summary>
    /// Moves the file <paramref name="read"/> aside under the lock (a save holds it; on opening it is taken if free at
    /// once), with a warning that names both names whole. True when it was moved or left for a later save, false when
    /// it could not be moved (<paramref name="problem"/> says why), and null when another file stands there by now.
    /// </summary>
    private bool? TryMoveAside(string target, FileIdentity read, string unparsed, bool loading, out string? problem)
    {
        problem = null;
        OwnFile? held = null;
        try
        {
            if (loading)
            {
                held = StoreLock.Take(OwnNames.Lock(target), wait: false, null, out LockOutcome outcome, out _);
                if (outcome is not (LockOutcome.Held or LockOutcome.HoldsNothing))
                {
                    _warnings.LeftForASave(unparsed);
                    return true;
                }
            }
            if (StoreFile.MoveAside(target, read) is not string aside)
            {
                return null;
            }
            _warnings.MovedAside(unparsed, aside, loading);
            return true;
        }
        catch (FileNotFoundException)
        {
            // Another run that read it too moved it aside first, and told so.
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{unparsed}, and it could not be moved aside: {IoError.Describe(e)}";
            return false;
        }
        finally
        {
            held?.Dispose();
        }
    }
}
