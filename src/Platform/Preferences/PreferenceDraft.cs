using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A new file of values written and flushed under a name of its own beside a store's file ("prefs.json.PID.ID.tmp"),
/// with a shared lock on it until it is renamed into place: a save that finds it locked knows that it is no leftover,
/// and this process never takes one of its own for one, even where locks hold nothing. A write that fails leaves
/// nothing behind; what saves killed midway left is removed by <see cref="RemoveLeftovers"/>.
/// </summary>
internal sealed class PreferenceDraft
{
    private const string Suffix = ".tmp";

    private static readonly HashSet<string> ThisProcess = new(StringComparer.Ordinal);

    private readonly OwnFile _file;

    private PreferenceDraft(OwnFile file, SortedDictionary<string, int> values)
    {
        _file = file;
        Values = values;
    }

    public string Path => _file.Path;

    public FileIdentity Identity => _file.Identity;

    public SortedDictionary<string, int> Values { get; }

    /// <summary>
    /// Writes <paramref name="values"/> beside <paramref name="target"/>, calling <paramref name="beforeWrite"/> with
    /// the new file's path first; null, with why, when they make no file the store would read back whole
    /// (<paramref name="tooLarge"/> when there are too many, and <paramref name="mostFrom"/> says where most came from).
    /// </summary>
    public static PreferenceDraft? Write(string target, SortedDictionary<string, int> values, Action<string>? beforeWrite, string? mostFrom, out string? problem, out bool tooLarge)
    {
        byte[]? bytes = PreferenceJson.Encode(values, mostFrom, out problem, out tooLarge);
        if (bytes is null)
        {
            return null;
        }
        string path = OwnNames.New(target, Suffix);
        beforeWrite?.Invoke(path);
        OwnFile file = OwnFile.Open(path, OwnFile.Use.Create, out string? notOwn) ?? throw new IOException(notOwn);
        lock (ThisProcess)
        {
            ThisProcess.Add(path);
        }
        var draft = new PreferenceDraft(file, values);
        try
        {
            StoreTestSeam.Stall(StoreTestSeam.DraftMade);
            file.TryLock(exclusive: false);
            file.Write(bytes);
            return draft;
        }
        catch
        {
            draft.Discard();
            throw;
        }
    }

    /// <summary>Whether the file holds exactly <paramref name="values"/>.</summary>
    public bool Holds(SortedDictionary<string, int> values) =>
        values.Count == Values.Count && values.All(p => Values.TryGetValue(p.Key, out int value) && value == p.Value);

    [ThreadStatic]
    private static Action<string, bool>? t_beforeRename;

    /// <summary>
    /// Called on this thread with the new file's path after it is written, before the look at its name (false) and
    /// between that look and the rename (true): tests put something else at its name there, as another user might.
    /// </summary>
    internal static Action<string, bool>? BeforeRename
    {
        get => t_beforeRename;
        set => t_beforeRename = value;
    }

    /// <summary>
    /// Renames the file to <paramref name="path"/>, with <paramref name="mode"/> (see <see cref="ModeOf"/>) set on the
    /// open file; false, with why, when what stands at its name is not the file written, or what the rename put in
    /// place is not (someone swapped it between the look and the rename: <paramref name="replaced"/>, as what stood at
    /// <paramref name="path"/> is gone), and then nothing is left to follow there.
    /// </summary>
    public bool TryCommit(string path, UnixFileMode? mode, out string? problem, out bool replaced)
    {
        problem = null;
        replaced = false;
        if (!OperatingSystem.IsWindows() && mode is { } kept)
        {
            File.SetUnixFileMode(_file.Handle, kept);
        }
        BeforeRename?.Invoke(Path, false);
        if (OperatingSystem.IsLinux() && FileProbe.IdentityOf(Path) != Identity)
        {
            problem = $"something else was put at the new file's name '{PrintableText.Escape(Path)}' after it was written, so nothing was renamed";
            Discard();
            return false;
        }
        BeforeRename?.Invoke(Path, true);
        File.Move(Path, path, overwrite: true);
        if (OperatingSystem.IsLinux() && FileProbe.IdentityOf(path) != Identity)
        {
            problem = $"something else was put at the new file's name '{PrintableText.Escape(Path)}' just before it was renamed, and took its place";
            replaced = true;
            // A link renamed into place would lead later saves out of the folder.
            if (new FileInfo(path).LinkTarget is not null)
            {
                File.Delete(path);
            }
            LetGo();
            return false;
        }
        LetGo();
        return true;
    }

    /// <summary>The mode of the file <paramref name="target"/>, which a file renamed over it keeps; null when it is missing, and on Windows.</summary>
    public static UnixFileMode? ModeOf(string target)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }
        try
        {
            return File.Exists(target) ? File.GetUnixFileMode(target) : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Deletes the file and lets go of it; it was not renamed.</summary>
    public void Discard()
    {
        OwnFile.TryDelete(Path, Identity);
        LetGo();
    }

    private void LetGo()
    {
        _file.Dispose();
        lock (ThisProcess)
        {
            ThisProcess.Remove(Path);
        }
    }

    /// <summary>
    /// Deletes the new files beside the file <paramref name="name"/> in <paramref name="folder"/> that no save is
    /// writing. Called with the store's lock held, or by every save where no lock of the store's holds; a save holds a
    /// lock on its file until it is renamed, so one that nobody holds and whose run has ended is one a save left when
    /// its run was killed, and where locks hold nothing a run that has ended is all that tells it. This process's own
    /// are never looked at; what is not a file of the store's own is told to <paramref name="notOwn"/> and left, and
    /// not looked at again where <paramref name="passOver"/> says it was told.
    /// </summary>
    public static void RemoveLeftovers(string folder, string name, Action<string, string> notOwn, Func<string, bool> passOver)
    {
        foreach (string entry in FolderNames.Of(folder))
        {
            string path = System.IO.Path.Combine(folder, entry);
            // A live run's file may not be locked yet: it is made first and locked after.
            if (!OwnNames.IsRunName(entry, name, Suffix, out int process) || IsThisProcess(path) || passOver(path) || OwnFile.IsRunning(process))
            {
                continue;
            }
            try
            {
                using OwnFile? file = OwnFile.Open(path, OwnFile.Use.Read, out string? why);
                if (file is null)
                {
                    notOwn(path, why!);
                }
                else if (file.TryLock(exclusive: true))
                {
                    OwnFile.Delete(path, file.Identity);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Already gone, or one that cannot be opened: either way not one to remove.
            }
        }
    }

    private static bool IsThisProcess(string path)
    {
        lock (ThisProcess)
        {
            return ThisProcess.Contains(path);
        }
    }
}
