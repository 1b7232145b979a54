using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// The files of pending values beside a store's file ("prefs.json.PID.ID.pending"): what a save could not merge under
/// the lock, written without it for the next save that holds it, and read with the file by every run. A read opens
/// at most <see cref="MostRead"/> of them, the oldest first; one that cannot be parsed is moved aside as the store's
/// own file is, and anything else at such a name is left alone. One store keeps one such file of its own at a time.
/// </summary>
internal sealed class PendingValues
{
    /// <summary>The most files of pending values one read opens, so that however many lie beside the file a run stays quick; the rest wait for later reads.</summary>
    public const int MostRead = 100;

    private const string Suffix = ".pending";

    /// <summary>The files of pending values moved aside that are named each in a warning of its own; past them one warning says that more go the same way.</summary>
    private const int MostMovedAsideByName = 3;

    private readonly string _storePath;
    private readonly Action<string> _warn;
    private readonly Action<string, string> _notOwn;
    private readonly Func<string, bool> _passedOver;
    // When each file of pending values seen was written: one in place is never written again, so it is looked up once.
    private readonly Dictionary<string, DateTime> _written = new(StringComparer.Ordinal);
    // This store's file of pending values, and whether it holds every value set since.
    private (string Path, FileIdentity Identity)? _kept;
    private bool _whole;
    private int _movedAside;

    /// <param name="storePath">The store's path, for warnings.</param>
    /// <param name="warn">Hears about a file moved aside.</param>
    /// <param name="notOwn">Hears about what is at such a name that is not a file of the store's own, with why.</param>
    /// <param name="passedOver">Whether a name was told to <paramref name="notOwn"/> already: it is not opened again.</param>
    public PendingValues(string storePath, Action<string> warn, Action<string, string> notOwn, Func<string, bool> passedOver)
    {
        _storePath = storePath;
        _warn = warn;
        _notOwn = notOwn;
        _passedOver = passedOver;
    }

    /// <summary>True when this store's file of pending values holds every value set since its last save that worked.</summary>
    public bool HoldsAll => _kept is not null && _whole;

    /// <summary>A value was set since this store's file of pending values was written.</summary>
    public void Changed() => _whole = false;

    /// <summary>A save merged every value into the file: this store's file of pending values is gone with the rest.</summary>
    public void Merged() => _kept = null;

    /// <summary>
    /// Puts the files of pending values beside <paramref name="target"/> into <paramref name="into"/>, the oldest
    /// first and at most <see cref="MostRead"/> of them, and returns them. One that is not the store's own file or
    /// cannot be read as preferences is passed over, and told to <paramref name="unreadable"/> with why and, for a file
    /// of the store's own, which file it is; a name that <paramref name="passOver"/> says was told already is not
    /// looked at again, and <paramref name="written"/> keeps when each was written for later reads. Nothing is moved
    /// or written.
    /// </summary>
    public static List<PendingFile> Read(
        string target, SortedDictionary<string, int> into, Action<string, string, FileIdentity?>? unreadable, Func<string, bool>? passOver = null, Dictionary<string, DateTime>? written = null)
    {
        List<PendingFile> found = [];
        int read = 0;
        foreach (string path in Named(target, passOver, written))
        {
            if (read == MostRead)
            {
                break;
            }
            if (ReadOne(path, unreadable, ref read) is { } file)
            {
                found.Add(file);
            }
        }
        foreach (PendingFile file in found)
        {
            foreach ((string key, int value) in file.Values)
            {
                into[key] = value;
            }
        }
        return found;
    }

    /// <summary>
    /// The paths of the files of pending values beside <paramref name="target"/>, the oldest first. Names are matched
    /// before anything is looked up, and what was left alone once stays so for the run: thousands of names there cost
    /// a read a listing, not a look at each.
    /// </summary>
    private static IEnumerable<string> Named(string target, Func<string, bool>? passOver, Dictionary<string, DateTime>? written)
    {
        string name = Path.GetFileName(target);
        var named = new List<(DateTime Written, string Path)>();
        try
        {
            string folder = Path.GetDirectoryName(target)!;
            foreach (string file in FolderNames.Of(folder))
            {
                string path = Path.Combine(folder, file);
                if (OwnNames.IsRunName(file, name, Suffix, out _) && passOver?.Invoke(path) != true)
                {
                    if (written is null || !written.TryGetValue(path, out DateTime at))
                    {
                        at = File.GetLastWriteTimeUtc(path);
                        written?.Add(path, at);
                    }
                    named.Add((at, path));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder, or one that cannot be listed: nothing pending can be read there.
        }
        return named.OrderBy(f => f.Written).ThenBy(f => f.Path, StringComparer.Ordinal).Select(f => f.Path);
    }

    /// <summary>
    /// The values of the file of pending values at <paramref name="path"/>; null when it is gone, not the store's own
    /// or not preferences, the last two told to <paramref name="unreadable"/>. Each file opened counts in
    /// <paramref name="read"/>, whatever it holds.
    /// </summary>
    private static PendingFile? ReadOne(string path, Action<string, string, FileIdentity?>? unreadable, ref int read)
    {
        try
        {
            using OwnFile? file = OwnFile.Open(path, OwnFile.Use.Read, out string? notOwn);
            if (file is null)
            {
                unreadable?.Invoke(path, notOwn!, null);
                return null;
            }
            read++;
            byte[] bytes = file.Read(PreferenceJson.MaxBytes);
            var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
            if (PreferenceJson.ParseRead(bytes, values) is string unparsed)
            {
                unreadable?.Invoke(path, unparsed, file.Identity);
                return null;
            }
            return new PendingFile(path, file.Identity, values);
        }
        catch (FileNotFoundException)
        {
            // Merged and removed by another run since the folder was listed.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable?.Invoke(path, $"it cannot be opened: {IoError.Describe(e)}", null);
        }
        return null;
    }

    /// <summary>As <see cref="Read"/>, for this store: what cannot be parsed is moved aside, and what is moved or left is told.</summary>
    public List<PendingFile> ReadAndTell(string target, SortedDictionary<string, int> into) => Read(target, into, Unreadable, _passedOver, _written);

    /// <summary>
    /// A file of pending values that cannot be read: moved aside as the store's own file is when it is one that
    /// cannot be parsed, so that no later run reads it again; else left as it is.
    /// </summary>
    private void Unreadable(string path, string why, FileIdentity? ownFile)
    {
        if (ownFile is not { } read)
        {
            _notOwn(path, why);
            return;
        }
        try
        {
            // A file of pending values is never written again once in place: another at its name is none that was read.
            if (StoreFile.MoveAside(path, read) is not string aside)
            {
                return;
            }
            if (++_movedAside <= MostMovedAsideByName)
            {
                _warn($"File of pending preferences '{PrintableText.Escape(path)}' could not be read ({why}); it was moved to '{PrintableText.Escape(aside)}' and its values are not merged.");
            }
            else if (_movedAside == MostMovedAsideByName + 1)
            {
                _warn($"More files of pending preferences beside '{PrintableText.PathPiece(_storePath)}' could not be read; they are moved aside the same way as they are found, without a warning each.");
            }
        }
        catch (FileNotFoundException)
        {
            // Another run that read it too moved it aside first.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notOwn(path, $"{why}, and it could not be moved aside: {IoError.Describe(e)}");
        }
    }

    /// <summary>
    /// Keeps <paramref name="values"/> in a file of pending values beside <paramref name="target"/>, written without
    /// the lock; this store's earlier such file goes once the new one is in place. With <paramref name="gathering"/>,
    /// the file takes in the values of the files of pending values there are now, which then go, so that where no
    /// lock holds and no save merges them they do not pile up. False, with why, when the values make no file the
    /// store would read back whole; a failure of the write throws, and leaves nothing behind.
    /// </summary>
    public bool TryKeep(string target, IDictionary<string, int> values, bool gathering, Action<string>? beforeWrite, out string? problem, out bool tooLarge)
    {
        var kept = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // Files of pending values are never written again once in place, so one whose values are in the new file may go.
        List<PendingFile> gathered = gathering ? ReadAndTell(target, kept) : [];
        foreach ((string key, int value) in values)
        {
            kept[key] = value;
        }
        PreferenceDraft? draft = PreferenceDraft.Write(target, kept, beforeWrite, null, out problem, out tooLarge);
        if (draft is null)
        {
            return false;
        }
        try
        {
            string pending = Path.ChangeExtension(draft.Path, Suffix);
            FileIdentity identity = draft.Identity;
            bool renamed = draft.TryCommit(pending, PreferenceDraft.ModeOf(target), out problem, out _);
            draft = null;
            if (!renamed)
            {
                return false;
            }
            if (_kept is { } earlier)
            {
                OwnFile.TryDelete(earlier.Path, earlier.Identity);
            }
            foreach (PendingFile file in gathered)
            {
                OwnFile.TryDelete(file.Path, file.Identity);
            }
            _kept = (pending, identity);
            _whole = true;
            return true;
        }
        finally
        {
            draft?.Discard();
        }
    }
}
