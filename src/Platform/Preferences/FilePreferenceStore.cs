using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A store kept in one JSON file of integers by key. A save takes a lock beside the file, reads it again, puts in the
/// keys this store set since its last save and replaces the file atomically (temporary file, flush, rename), so runs
/// that share the file keep each other's keys. The new file is written and flushed before the lock is taken, and
/// under the lock only checked against the file as it then is and renamed, so a run stopped mid-save rarely holds
/// the lock. A lock that another run holds costs one bounded wait per store: after it, a save that cannot take the
/// lock at once keeps its values in a file of pending values beside the file, which every read of the store takes in
/// and the next save that holds the lock merges and removes; where a lock holds nothing, or the lock file is one the
/// store will not use, every save does so, and a store asked to stop (<see cref="StopWaiting"/>) waits no more. Nothing
/// read from the file makes the store throw: a file that cannot be parsed is moved aside when the store owns it, and
/// left as it is, never written over, when the user named it or a symbolic link leads to it from outside the store's
/// folder. Anything else at the path (a folder, a pipe, a device, a file that cannot be read, a link whose target
/// cannot be named as text) is left alone, never written over, and has no lock file made beside it; a path is opened
/// first and then checked, so a pipe swapped in after a look never blocks a read. A read-only file is read but never
/// replaced, even by a user whom its mode would not stop. A save never writes a file that the store would refuse to
/// read; one whose rename something put at its name took over is written again from the merge it holds, so nothing
/// the file held is lost. A save that fails is a warning, said once while the same failure (the same step, the same
/// error) lasts: the values stay in memory and the next save tries again. A symbolic link at the path is read and
/// written through to its target. The store's own files beside it (<see cref="OwnFile"/>) are never followed through a
/// link. The file is read, and moved aside when it cannot be parsed, by <see cref="StoreReader"/>; what the store tells
/// is worded by <see cref="StoreWarnings"/>.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The largest file read as a store, in bytes; a store of flags is a few hundred.</summary>
    public const int MaxFileBytes = PreferenceJson.MaxBytes;

    // A store too large to write is one failure however many values it has, and is told once while it lasts.
    private const string TooLarge = "too large";

    private readonly StoreWarnings _warnings;
    private readonly StoreReader _reader;
    private readonly PendingValues _pending;
    private SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);
    // Set once a wait for the lock ran out: from then on a save takes the lock only when it is free at once.
    private bool _lockWaitedOut;
    // Set once a lock taken turned out to hold nothing (a file system that ignores locks): from then on every save keeps its values pending.
    private bool _lockHoldsNothing;
    // Set while the lock file is one the store will not use (a link, a hard link, one this user may not open): told once, and saves keep their values pending.
    private bool _lockRefused;
    // Set from any thread once the run is asked to stop: no save waits for a lock from then on.
    private volatile bool _stopping;
    private readonly List<string> _readFrom = [];

    /// <summary>Opens the store at <paramref name="path"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="warn">Hears about a file moved aside or left alone, and about saves that fail.</param>
    /// <param name="ownsFile">
    /// True for the game's own file, which is moved aside when it cannot be parsed (unless a link there leads out of
    /// its folder); false for a file the user named, which is then left as it is and not written.
    /// </param>
    /// <param name="startFrom">Values the store starts from when nothing is at the path yet; the first save writes them.</param>
    public FilePreferenceStore(string path, Action<string>? warn = null, bool ownsFile = true, IReadOnlyDictionary<string, int>? startFrom = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _warnings = new StoreWarnings(Path, warn);
        _reader = new StoreReader(Path, ownsFile, _warnings);
        _pending = new PendingValues(Path, _warnings.Warn, _warnings.NotOwn, _warnings.ToldNotOwn);
        if (!TryOpen(out string target, out bool missing))
        {
            return;
        }
        if (!_reader.TryRead(target, _values, loading: true, out string? problem))
        {
            if (StoreReader.Unparsed(problem!) is string unparsed)
            {
                _warnings.NotMovedAside(target, unparsed, linkOut: ownsFile);
            }
            else
            {
                _warnings.CannotBeUsed(problem!);
            }
            return;
        }
        if (!missing && FileProbe.Of(target).Kind == PathKind.File)
        {
            _readFrom.Add(Path);
        }
        _readFrom.AddRange(_pending.ReadAndTell(target, _values).Select(p => p.Path));
        if (StoreFile.IsReadOnly(target))
        {
            _warnings.ReadOnly();
            return;
        }
        if (missing && startFrom is not null)
        {
            foreach ((string key, int value) in startFrom)
            {
                // A pending value is this build's own, newer than any it starts from.
                if (_values.TryAdd(key, value))
                {
                    _unsaved[key] = value;
                    StartedFromGiven = true;
                }
            }
        }
    }

    /// <summary>
    /// The file the store reads and writes, and whether it is missing; false, once it is told, when nothing may be
    /// written there: a path that cannot be told as text, a link to what no save can make a file of, a folder that
    /// cannot be made, or a link into a folder that does not exist.
    /// </summary>
    private bool TryOpen(out string target, out bool missing)
    {
        missing = false;
        if (!StoreFile.TryTarget(Path, out target, out string? problem))
        {
            _warnings.CannotBeUsed(problem!);
            return false;
        }
        missing = FileProbe.Of(target).Kind == PathKind.Missing;
        if (missing && target == Path && StoreFile.FolderProblem(System.IO.Path.GetDirectoryName(Path)!) is string noFolder)
        {
            _warnings.NoFolder(noFolder);
            return false;
        }
        if (missing && target != Path && FileProbe.Of(System.IO.Path.GetDirectoryName(target)!).Kind != PathKind.Folder)
        {
            // Saving would make the folder at the link's far end: a link names a file, not a place to build.
            _warnings.LinkIntoNoFolder(target);
            return false;
        }
        if (missing && target != Path)
        {
            _warnings.LinkToNothing(target);
        }
        return true;
    }

    public string Path { get; }

    /// <summary>The files the values read on opening came from: <see cref="Path"/> when a file was there, and the files of pending values beside it.</summary>
    public IReadOnlyList<string> ReadFrom => _readFrom;

    /// <summary>True when the store took values from those it was given to start from, as nothing was at its path.</summary>
    public bool StartedFromGiven { get; private set; }

    /// <summary>
    /// True when the store said on opening that it writes nothing (a read-only file, something at the path that is
    /// not a file, a file named by the user that cannot be parsed) and no save has worked since; its saves that fail
    /// then add no warning.
    /// </summary>
    public bool KnownUnwritable => _warnings.KnownUnwritable;

    /// <summary>Called with the temporary file's path before each file a save writes: tests fail the write there as a full disk would.</summary>
    internal Action<string>? BeforeWrite { get; set; }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _unsaved[key] = value;
        _pending.Changed();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool LastSaveFailed => LastSaveProblem is not null;

    public string? LastSaveProblem => _warnings.SaveProblem;

    /// <summary>Writes the keys set since the last save that worked; a failure is a warning, never an exception.</summary>
    public void Save()
    {
        _warnings.SaveBegins();
        if (_unsaved.Count == 0)
        {
            return;
        }
        StoreTestSeam.Stall(StoreTestSeam.Save, () => _stopping);
        string step = "it could not be looked at";
        PreferenceDraft? draft = null;
        try
        {
            if (!ReadyToSave(out string target, ref step))
            {
                return;
            }
            if (_lockHoldsNothing)
            {
                KeepPending(target, "a lock holds nothing there");
                return;
            }
            // The slow part, writing and flushing, goes before the lock; a lock that another run has held past a wait is not waited for again.
            draft = _lockWaitedOut || _stopping ? null : TryDraft(target);
            using OwnFile? held = StoreLock.Take(OwnNames.Lock(target), wait: !_lockWaitedOut, () => _stopping, out LockOutcome outcome, out string? problem);
            if (held is null)
            {
                LockNotHad(target, outcome, problem);
                return;
            }
            _lockRefused = false;
            MergeAndRename(target, ref draft, ref step);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.Failed(step, e);
        }
        finally
        {
            draft?.Discard();
        }
    }

    /// <summary>
    /// Asks every save from now on, and one waiting now, not to wait for a lock that another run holds: what it cannot
    /// merge it keeps beside the file at once. Safe from any thread: a run asked to stop still saves what it holds, in
    /// the time its last save takes.
    /// </summary>
    public void StopWaiting() => _stopping = true;

    /// <summary>Whether a save may be made at all, with the folder made when the file is the store's own; false once the failure is told.</summary>
    private bool ReadyToSave(out string target, ref string step)
    {
        if (!CanSave(out target, out string? problem))
        {
            _warnings.Failed(problem!);
            return false;
        }
        string folder = System.IO.Path.GetDirectoryName(target)!;
        step = "its folder could not be made";
        if (target == Path)
        {
            if (StoreFile.FolderProblem(folder) is string cannot)
            {
                // The runtime tells a file in the way as a path not found; the system says what it is.
                _warnings.Failed($"{step}: {cannot}", $"{step}/{cannot}");
                return false;
            }
            Directory.CreateDirectory(folder);
        }
        else if (FileProbe.Of(folder).Kind != PathKind.Folder)
        {
            // A link names a file, not a folder to make at its far end.
            _warnings.Failed("the folder its symbolic link leads to does not exist");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Under the lock: removes what killed saves left, merges the file as it is now and renames the new file over it,
    /// writing it again when the one written before the lock no longer holds the merge, or when something swapped in
    /// at its name took the file's place.
    /// </summary>
    private void MergeAndRename(string target, ref PreferenceDraft? draft, ref string step)
    {
        RemoveLeftovers(target);
        if (!TryMerge(target, out SortedDictionary<string, int> merged, out List<PendingFile> pending, out string? mostFrom, out string? problem))
        {
            _warnings.Failed(problem!);
            return;
        }
        UnixFileMode? mode = PreferenceDraft.ModeOf(target);
        string? takenAt = null;
        while (true)
        {
            if (draft is null || !draft.Holds(merged))
            {
                draft?.Discard();
                step = "the new file could not be written";
                draft = PreferenceDraft.Write(target, merged, BeforeWrite, mostFrom, out problem, out bool tooLarge);
                if (draft is null)
                {
                    _warnings.Failed(problem!, tooLarge ? TooLarge : null);
                    return;
                }
            }
            step = "the new file could not be put in its place";
            string written = draft.Path;
            bool renamed = draft.TryCommit(target, mode, out problem, out bool replaced);
            // Renamed or let go: either way nothing is left to discard.
            draft = null;
            if (renamed)
            {
                break;
            }
            if (replaced)
            {
                // The file is gone with what other runs kept in it: the merge is all that holds those values now.
                Adopt(merged);
            }
            if (!replaced || takenAt is not null)
            {
                _warnings.Failed($"{step}: {problem}", step + "/swapped");
                return;
            }
            takenAt = written;
        }
        Saved(merged, pending);
        if (takenAt is not null)
        {
            _warnings.RenameTaken(takenAt);
        }
    }

    private void RemoveLeftovers(string target) =>
        PreferenceDraft.RemoveLeftovers(System.IO.Path.GetDirectoryName(target)!, System.IO.Path.GetFileName(target), _warnings.NotOwn, _warnings.ToldNotOwn);

    /// <summary>Takes <paramref name="merged"/> as values of this store's own, so that every save from now on writes them until one works.</summary>
    private void Adopt(SortedDictionary<string, int> merged)
    {
        foreach ((string key, int value) in merged)
        {
            _values[key] = value;
            _unsaved[key] = value;
        }
        _pending.Changed();
    }

    /// <summary>
    /// The values at <paramref name="path"/> with the pending values beside it, or null when nothing there can be read
    /// as preferences; nothing is moved, made or written, and nothing read makes it throw.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? ReadValues(string path) => ReadValues(path, out _);

    /// <summary>
    /// The values at <paramref name="path"/> with the pending values beside it, as <see cref="ReadValues(string)"/>;
    /// null, with why in <paramref name="problem"/>, when something there cannot be read as preferences, or with a
    /// null problem when nothing is there.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? ReadValues(string path, out string? problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        PathStatus status = FileProbe.Of(path);
        problem = status.Kind == PathKind.Missing ? null : status.Problem;
        if (status.Kind != PathKind.File || !StoreFile.Read(path, values, out _, out problem))
        {
            return null;
        }
        PendingValues.Read(System.IO.Path.GetFullPath(path), values, unreadable: null);
        return values;
    }

    /// <summary>
    /// The file a save writes, when one may be written: false, with why, when what is at the path is not a file, is
    /// read-only, or may not be moved aside and still holds no preferences.
    /// </summary>
    private bool CanSave(out string target, out string? problem)
    {
        if (!StoreFile.TryTarget(Path, out target, out problem))
        {
            return false;
        }
        // Nothing is made beside what is not a file: a lock file beside a device or a pipe is litter in a folder not the game's.
        if (FileProbe.Of(target) is { Kind: PathKind.Folder or PathKind.Unusable } status)
        {
            problem = status.Problem;
            return false;
        }
        if (StoreFile.IsReadOnly(target))
        {
            problem = "the file is read-only";
            return false;
        }
        // A file that may not be moved aside gets no lock file beside it while it still holds no preferences.
        if (KnownUnwritable && !_reader.Owns(target) && !_reader.TryRead(target, new SortedDictionary<string, int>(StringComparer.Ordinal), loading: false, out problem))
        {
            problem = StoreReader.AsSaveProblem(problem!);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The values a save under the lock writes: the file as it is now, the pending values beside it and the values set
    /// since the last save that worked, with where most of them come from; false, with why, when the file holds no
    /// preferences and may not be moved aside.
    /// </summary>
    private bool TryMerge(string target, out SortedDictionary<string, int> merged, out List<PendingFile> pending, out string? mostFrom, out string? problem)
    {
        merged = new SortedDictionary<string, int>(StringComparer.Ordinal);
        pending = [];
        mostFrom = null;
        if (!_reader.TryRead(target, merged, loading: false, out problem))
        {
            problem = StoreReader.AsSaveProblem(problem!);
            return false;
        }
        int inFile = merged.Count;
        pending = _pending.ReadAndTell(target, merged);
        foreach ((string key, int value) in _unsaved)
        {
            merged[key] = value;
        }
        mostFrom = MostFrom(inFile, pending);
        return true;
    }

    /// <summary>
    /// What a save does when it could not have the lock: keeps its values pending when another run holds it, when it
    /// holds nothing, or when the lock file is one the store will not use.
    /// </summary>
    private void LockNotHad(string target, LockOutcome outcome, string? problem)
    {
        switch (outcome)
        {
            case LockOutcome.HeldElsewhere or LockOutcome.Stopped:
                if (!_lockWaitedOut)
                {
                    _lockWaitedOut = true;
                    _warnings.LockWaitedOut(stopping: outcome == LockOutcome.Stopped, StoreLock.WaitSeconds);
                }
                KeepPending(target, "another run holds its lock");
                break;
            case LockOutcome.HoldsNothing:
                _lockHoldsNothing = true;
                _warnings.LockHoldsNothing(OwnFile.TurnedOff);
                KeepPending(target, "a lock holds nothing there");
                break;
            case LockOutcome.Refused:
                if (!_lockRefused)
                {
                    _lockRefused = true;
                    _warnings.LockRefused(OwnNames.Lock(target), problem);
                }
                KeepPending(target, "its lock file is not one the store uses");
                break;
            default:
                _warnings.Failed(problem!);
                break;
        }
    }

    /// <summary>A save put <paramref name="merged"/> in place: the files of pending values it merged go, and nothing is unsaved.</summary>
    private void Saved(SortedDictionary<string, int> merged, List<PendingFile> pending)
    {
        foreach (PendingFile file in pending)
        {
            OwnFile.TryDelete(file.Path, file.Identity);
        }
        _pending.Merged();
        _values = merged;
        _unsaved.Clear();
        _warnings.Saved();
    }

    /// <summary>
    /// Keeps the values set since the last save that worked in a file of pending values beside
    /// <paramref name="target"/>, for the next save that holds the lock; <paramref name="why"/> begins the failure.
    /// </summary>
    private void KeepPending(string target, string why)
    {
        if (_pending.HoldsAll)
        {
            return;
        }
        bool noLock = _lockHoldsNothing || _lockRefused;
        try
        {
            if (noLock)
            {
                // No save here ever holds a lock to clear what killed saves left: those of runs that have ended go now.
                RemoveLeftovers(target);
            }
            // Where no save merges them, files of pending values are gathered into one so that they do not pile up.
            if (_pending.TryKeep(target, _unsaved, gathering: noLock, BeforeWrite, out string? problem, out bool tooLarge))
            {
                _warnings.FailureOver();
            }
            else
            {
                _warnings.Failed(problem!, tooLarge ? TooLarge : null);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warnings.Failed($"{why}, and the values could not be kept beside it", e);
        }
    }

    /// <summary>
    /// The new file written and flushed before the lock is taken, from the file and the pending values as they are
    /// now; null when they cannot be read as they are or the file cannot be written, and the save does it all under
    /// the lock, where what goes wrong is told.
    /// </summary>
    private PreferenceDraft? TryDraft(string target)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (!StoreFile.Read(target, values, out _, out _))
            {
                return null;
            }
            _pending.ReadAndTell(target, values);
            foreach ((string key, int value) in _unsaved)
            {
                values[key] = value;
            }
            return PreferenceDraft.Write(target, values, BeforeWrite, null, out _, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Where most of the values of a store too large to write come from, for its warning: the file or one of the
    /// files of pending values beside it; null when most were set in this run.
    /// </summary>
    private string? MostFrom(int inFile, List<PendingFile> pending)
    {
        (string From, int Count) most = (Path, inFile);
        foreach (PendingFile file in pending.Where(p => p.Values.Count > most.Count))
        {
            most = (file.Path, file.Values.Count);
        }
        return most.Count > _unsaved.Count ? $"{most.Count} of them from '{PrintableText.PathPiece(most.From)}'" : null;
    }
}
