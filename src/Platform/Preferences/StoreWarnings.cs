using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// What a store tells about its file: each warning's words, a failed save said once while the same failure lasts,
/// and the things at the store's own names that are not its files, each told once.
/// </summary>
internal sealed class StoreWarnings
{
    // The things at the store's own names that are not its own files told each by name; past them one warning says that more are left the same way.
    private const int MostNotOwnByName = 3;

    private readonly string _path;
    private readonly Action<string>? _warn;
    // What the last save that failed ran into, so that the same failure is told once while it lasts.
    private string? _lastFailure;
    // The things at the store's own names that are not its own files: each told once, the first few by name, and never looked at again.
    private readonly HashSet<string> _toldNotOwn = new(StringComparer.Ordinal);

    /// <param name="path">The store's file, as its warnings name it.</param>
    /// <param name="warn">Hears each warning.</param>
    public StoreWarnings(string path, Action<string>? warn)
    {
        _path = path;
        _warn = warn;
    }

    /// <summary>True once the store said that it writes nothing, until a save works; its failed saves are then said no more.</summary>
    public bool KnownUnwritable { get; private set; }

    /// <summary>Why the save that last ran failed; null when it worked.</summary>
    public string? SaveProblem { get; private set; }

    private string Store => PrintableText.PathPiece(_path);

    public void Warn(string message) => _warn?.Invoke(message);

    /// <summary>A save begins: what the last one ran into is no longer its problem.</summary>
    public void SaveBegins() => SaveProblem = null;

    /// <summary>A save kept its values, in the file or beside it: a failure after it is told again.</summary>
    public void FailureOver() => _lastFailure = null;

    /// <summary>A save put every value in the file.</summary>
    public void Saved()
    {
        _lastFailure = null;
        KnownUnwritable = false;
    }

    public void Failed(string step, Exception e) =>
        Failed($"{step}: {IoError.Describe(e)}", $"{step}/{e.GetType().Name}/{IoError.Code(e)}");

    /// <summary>A save failed for <paramref name="reason"/>; <paramref name="cause"/>, when given, is what makes two failures the same one.</summary>
    public void Failed(string reason, string? cause = null)
    {
        SaveProblem = reason;
        cause ??= reason;
        if (KnownUnwritable || cause == _lastFailure)
        {
            return;
        }
        _lastFailure = cause;
        Warn($"Could not save preferences to '{Store}' ({reason}); the values stay in memory and the next save tries again.");
    }

    /// <summary>Something put at the new file's name <paramref name="written"/> just before its rename took the file's place, and the values were written again.</summary>
    public void RenameTaken(string written) =>
        Warn($"Preferences file '{Store}' was replaced by something put at the new file's name '{PrintableText.Escape(written)}' just before it was renamed; the values the file held were written again.");

    public void CannotBeUsed(string problem) =>
        Unwritable($"Preferences file '{Store}' cannot be used ({problem}); the game starts with no stored values and nothing is written over it.");

    /// <summary>A file that holds no preferences and that the store may not move aside: a link out of its folder to it, or one the user named.</summary>
    public void NotMovedAside(string target, string unparsed, bool linkOut) =>
        Unwritable(linkOut
            ? $"Preferences file '{Store}' is a symbolic link to '{PrintableText.PathPiece(target)}', outside its folder, which could not be read ({unparsed}); it is left as it is, the game starts with no stored values and nothing is written to it."
            : $"Preferences file '{Store}' could not be read ({unparsed}); it is left as it is, the game starts with no stored values and nothing is written to it.");

    public void ReadOnly() =>
        Unwritable($"Preferences file '{Store}' is read-only: its values are read, and nothing is written to it while it stays so.");

    public void NoFolder(string problem) =>
        Unwritable($"Preferences file '{Store}' cannot be kept: its folder cannot be made ({problem}); the game starts with no stored values and nothing is written.");

    public void LinkIntoNoFolder(string target) =>
        Unwritable($"Preferences file '{Store}' is a symbolic link to '{PrintableText.PathPiece(target)}', in a folder that does not exist; the game starts with no stored values and nothing is written there.");

    public void LinkToNothing(string target) =>
        Warn($"Preferences file '{Store}' is a symbolic link to '{PrintableText.PathPiece(target)}', which does not exist; the game starts with no stored values and a save makes that file.");

    public void LeftForASave(string unparsed) =>
        Warn($"Preferences file '{PrintableText.Escape(_path)}' could not be read ({unparsed}); it is left as it is until a save that takes its lock moves it aside, and the game starts with no stored values.");

    public void MovedAside(string unparsed, string aside, bool loading) =>
        Warn($"Preferences file '{PrintableText.Escape(_path)}' could not be read ({unparsed}); it was moved to '{PrintableText.Escape(aside)}' and " +
            (loading ? "the game starts with no stored values." : "the save goes on without its values."));

    public void LockWaitedOut(bool stopping, int waitSeconds) =>
        Warn(stopping
            ? $"Preferences file '{Store}' is locked by another run, and this run is stopping, so it does not wait for the lock: the values it cannot merge into the file are kept beside it, and the next save that takes the lock merges them."
            : $"Preferences file '{Store}' stayed locked by another run for {waitSeconds} seconds; saves no longer wait for the lock: the values they cannot merge into the file are kept beside it, and the next save that takes the lock merges them.");

    public void LockHoldsNothing(bool turnedOff) =>
        Warn($"Preferences file '{Store}' is " +
            (turnedOff ? "used with the runtime's file locking turned off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING), where" : "on a file system where") +
            " a lock holds nothing, so saves cannot merge into it safely: the values are kept beside it in a file of pending values, which every run reads.");

    public void LockRefused(string lockPath, string? problem)
    {
        string lockFile = PrintableText.Escape(lockPath);
        Warn($"Preferences file '{Store}' has a lock file '{lockFile}' that the store will not use ({problem}); until it is removed the values are kept beside the file in files of pending values, which every run reads: remove '{lockFile}' and the next save merges them.");
    }

    /// <summary>
    /// Tells once of something at one of the store's own names beside its file that the store leaves alone: the first
    /// few each by name, the rest in one warning.
    /// </summary>
    public void NotOwn(string path, string why)
    {
        if (!_toldNotOwn.Add(path))
        {
            return;
        }
        if (_toldNotOwn.Count <= MostNotOwnByName)
        {
            Warn($"Preferences file '{Store}' has '{PrintableText.PathPiece(path)}' beside it, which is not a file of the store's own ({why}); it is left as it is and never read or written.");
        }
        else if (_toldNotOwn.Count == MostNotOwnByName + 1)
        {
            Warn($"Preferences file '{Store}' has more things beside it at the names of the store's own files that are not files of its own; they are left as they are and never read or written, without a warning each.");
        }
    }

    /// <summary>Whether <paramref name="path"/> was told as not the store's own: it is not looked at again.</summary>
    public bool ToldNotOwn(string path) => _toldNotOwn.Contains(path);

    private void Unwritable(string warning)
    {
        KnownUnwritable = true;
        Warn(warning);
    }
}
