using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A store kept in one JSON file of integers by key. A save takes a lock beside the file, reads it again, puts in the
/// keys this store set since its last save and replaces the file atomically (temporary file, flush, rename), so runs
/// that share the file keep each other's keys. The new file is written and flushed before the lock is taken, and
/// under the lock only checked against the file as it then is and renamed, so a run stopped mid-save rarely holds
/// the lock. A lock that another run holds costs one bounded wait per store: after it, a save that cannot take the
/// lock at once keeps its values in a file of pending values beside the file, which every read of the store takes in
/// and the next save that holds the lock merges and removes. Nothing read from the file makes the store throw: a file
/// that cannot be parsed is moved aside when the store owns it, and left as it is, never written over, when the user
/// named it or a symbolic link leads to it from outside the store's folder. Anything else at the path (a folder, a
/// pipe, a device, a file that cannot be read) is left alone, never written over, and has no lock file made beside it;
/// a path is opened first and then checked, so a pipe swapped in after a look never blocks a read. A read-only file is
/// read but never replaced, even by a user whom its mode would not stop. A save never writes a file that the store
/// would refuse to read. A save that fails is a warning, said once while the same failure (the same step, the same
/// error) lasts: the values stay in memory and the next save tries again. A symbolic link at the path is read and
/// written through to its target. A save removes the temporary files that saves killed midway left beside the file.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The largest file read as a store, in bytes; a store of flags is a few hundred.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Action<string>? _warn;
    private readonly bool _ownsFile;
    private SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);
    // What the last save that failed ran into, so that the same failure is told once while it lasts.
    private string? _lastFailure;
    // Set once a wait for the lock ran out: from then on a save takes the lock only when it is free at once.
    private bool _lockWaitedOut;
    // Set once a lock taken turned out to hold nothing (a file system that ignores locks): from then on every save keeps its values pending.
    private bool _lockHoldsNothing;
    // This store's file of pending values, and whether it holds every value set since.
    private (string Path, FileIdentity Identity)? _pendingFile;
    private bool _pendingWhole;
    // The things at the store's own names that are not its own files, each told once.
    private readonly HashSet<string> _toldNotOwn = new(StringComparer.Ordinal);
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
        _warn = warn;
        _ownsFile = ownsFile;
        if (!TryTarget(out string target, out string? problem))
        {
            Unwritable($"Preferences file '{Path}' cannot be used ({problem}); the game starts with no stored values and nothing is written over it.");
            return;
        }
        bool missing = FileProbe.Of(target).Kind == PathKind.Missing;
        if (missing && target != Path)
        {
            Warn($"Preferences file '{Path}' is a symbolic link to '{target}', which does not exist; the game starts with no stored values and a save makes that file.");
        }
        if (!TryRead(target, _values, loading: true, out problem))
        {
            string? unparsed = problem!.StartsWith(NotPreferences, StringComparison.Ordinal) ? problem[NotPreferences.Length..] : null;
            Unwritable(unparsed is null
                ? $"Preferences file '{Path}' cannot be used ({problem}); the game starts with no stored values and nothing is written over it."
                : _ownsFile
                ? $"Preferences file '{Path}' is a symbolic link to '{target}', outside its folder, which could not be read ({unparsed}); it is left as it is, the game starts with no stored values and nothing is written to it."
                : $"Preferences file '{Path}' could not be read ({unparsed}); it is left as it is, the game starts with no stored values and nothing is written to it.");
            return;
        }
        if (!missing && FileProbe.Of(target).Kind == PathKind.File)
        {
            _readFrom.Add(Path);
        }
        _readFrom.AddRange(ReadPendingHere(target, _values).Select(p => p.Path));
        if (IsReadOnly(target))
        {
            Unwritable($"Preferences file '{Path}' is read-only: its values are read, and nothing is written to it while it stays so.");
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
    public bool KnownUnwritable { get; private set; }

    /// <summary>Called with the temporary file's path before each file a save writes: tests fail the write there as a full disk would.</summary>
    internal Action<string>? BeforeWrite { get; set; }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _unsaved[key] = value;
        _pendingWhole = false;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool LastSaveFailed => LastSaveProblem is not null;

    public string? LastSaveProblem { get; private set; }

    /// <summary>Writes the keys set since the last save that worked; a failure is a warning, never an exception.</summary>
    public void Save()
    {
        LastSaveProblem = null;
        if (_unsaved.Count == 0)
        {
            return;
        }
        string step = "it could not be looked at";
        Draft? draft = null;
        try
        {
            if (!TryTarget(out string target, out string? problem))
            {
                Failed(problem!);
                return;
            }
            // Nothing is made beside what is not a file: a lock file beside a device or a pipe is litter in a folder not the game's.
            if (FileProbe.Of(target) is { Kind: PathKind.Folder or PathKind.Unusable } status)
            {
                Failed(status.Problem!);
                return;
            }
            if (IsReadOnly(target))
            {
                Failed("the file is read-only");
                return;
            }
            // A file that may not be moved aside gets no lock file beside it while it still holds no preferences.
            if (KnownUnwritable && !OwnsTarget(target) && !TryRead(target, new SortedDictionary<string, int>(StringComparer.Ordinal), loading: false, out problem))
            {
                Failed(NotPreferencesProblem(problem!));
                return;
            }
            string folder = System.IO.Path.GetDirectoryName(target)!;
            step = "its folder could not be made";
            Directory.CreateDirectory(folder);
            if (_lockHoldsNothing)
            {
                KeepPending(target);
                return;
            }
            // The slow part, writing and flushing, goes before the lock; a lock that another run has held past a wait is not waited for again.
            draft = _lockWaitedOut ? null : TryDraft(target);
            using OwnFile? held = StoreLock.Take(target + ".lock", wait: !_lockWaitedOut, out LockOutcome outcome, out problem);
            switch (outcome)
            {
                case LockOutcome.HeldElsewhere:
                    if (!_lockWaitedOut)
                    {
                        _lockWaitedOut = true;
                        Warn($"Preferences file '{Path}' stayed locked by another run for {StoreLock.WaitSeconds} seconds; saves no longer wait for the lock: the values they cannot merge into the file are kept beside it, and the next save that takes the lock merges them.");
                    }
                    KeepPending(target);
                    return;
                case LockOutcome.HoldsNothing:
                    _lockHoldsNothing = true;
                    Warn($"Preferences file '{Path}' is on a file system where a lock holds nothing, so saves cannot merge into it safely: the values are kept beside it in a file of pending values, which every run reads.");
                    KeepPending(target);
                    return;
                case LockOutcome.Unusable:
                    Failed(problem!);
                    return;
            }
            RemoveLeftovers(folder, System.IO.Path.GetFileName(target));
            var merged = new SortedDictionary<string, int>(StringComparer.Ordinal);
            if (!TryRead(target, merged, loading: false, out problem))
            {
                Failed(NotPreferencesProblem(problem!));
                return;
            }
            int inFile = merged.Count;
            List<PendingFile> pending = ReadPendingHere(target, merged);
            foreach ((string key, int value) in _unsaved)
            {
                merged[key] = value;
            }
            if (draft is null || !draft.Holds(merged))
            {
                draft?.Discard();
                step = "the new file could not be written";
                draft = Draft.Write(target, merged, BeforeWrite, MostFrom(inFile, pending), out problem, out bool tooLarge);
                if (draft is null)
                {
                    Failed(problem!, tooLarge ? TooLarge : null);
                    return;
                }
            }
            step = "the new file could not be put in its place";
            draft.Commit(target, target);
            draft = null;
            foreach (PendingFile file in pending)
            {
                TryDelete(file.Path, file.Identity);
            }
            _pendingFile = null;
            _values = merged;
            _unsaved.Clear();
            _lastFailure = null;
            KnownUnwritable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"{step}: {IoError.Describe(e)}", $"{step}/{e.GetType().Name}/{IoError.Code(e)}");
        }
        finally
        {
            draft?.Discard();
        }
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
        if (status.Kind != PathKind.File || !ReadFile(path, values, out _, out problem))
        {
            return null;
        }
        ReadPending(System.IO.Path.GetFullPath(path), values, unreadable: null);
        return values;
    }

    // A store too large to write is one failure however many values it has, and is told once while it lasts.
    private const string TooLarge = "too large";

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
        return most.Count > _unsaved.Count ? $"{most.Count} of them from '{most.From}'" : null;
    }

    private void Failed(string reason, string? cause = null)
    {
        LastSaveProblem = reason;
        cause ??= reason;
        if (KnownUnwritable || cause == _lastFailure)
        {
            return;
        }
        _lastFailure = cause;
        Warn($"Could not save preferences to '{Path}' ({reason}); the values stay in memory and the next save tries again.");
    }

    private void Unwritable(string warning)
    {
        KnownUnwritable = true;
        Warn(warning);
    }

    private void Warn(string message) => _warn?.Invoke(message);

    /// <summary>The file that holds the values: the path itself, or the final target of a symbolic link there.</summary>
    private bool TryTarget(out string target, out string? problem)
    {
        target = Path;
        problem = null;
        if (PrintableText.CannotBeTold(Path))
        {
            problem = $"its path cannot be told as text: {PrintableText.NotUtf8Stands}";
            return false;
        }
        try
        {
            if (new FileInfo(Path).LinkTarget is { } link &&
                new FileInfo(Path).ResolveLinkTarget(returnFinalTarget: true) is { } final)
            {
                // Read back as text, a target that is not UTF-8 names another file than the link does.
                if (PrintableText.CannotBeTold(link) || PrintableText.CannotBeTold(final.FullName))
                {
                    problem = $"it is a symbolic link to '{(PrintableText.CannotBeTold(link) ? link : final.FullName)}', a path that cannot be told as text: {PrintableText.NotUtf8Stands}";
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

    /// <summary>
    /// Whether the store may move <paramref name="target"/> aside: it is the game's own file, in the store's folder or
    /// below it; a link that leads elsewhere leads to a file of the user's.
    /// </summary>
    private bool OwnsTarget(string target)
    {
        if (!_ownsFile)
        {
            return false;
        }
        string relative = System.IO.Path.GetRelativePath(System.IO.Path.GetDirectoryName(Path)!, target);
        return !System.IO.Path.IsPathRooted(relative) && relative != ".." && !relative.StartsWith(".." + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    // Begins the problem of a file that the store may not move aside: a file that holds no preferences, left as it is.
    private const string NotPreferences = "not preferences: ";

    private static string NotPreferencesProblem(string problem) =>
        problem.StartsWith(NotPreferences, StringComparison.Ordinal) ? $"it holds no preferences: {problem[NotPreferences.Length..]}" : problem;

    /// <summary>
    /// Reads the values at <paramref name="target"/> into <paramref name="into"/>: none when nothing is there or a
    /// file that cannot be parsed was moved aside. False, with the reason, when the path holds something that must
    /// not be written over.
    /// </summary>
    private bool TryRead(string target, SortedDictionary<string, int> into, bool loading, out string? problem)
    {
        if (ReadFile(target, into, out string? unparsed, out problem))
        {
            return true;
        }
        if (unparsed is null)
        {
            return false;
        }
        if (!OwnsTarget(target))
        {
            problem = NotPreferences + unparsed;
            return false;
        }
        if (IsReadOnly(target))
        {
            problem = $"{unparsed}, and it is read-only";
            return false;
        }
        try
        {
            string aside = MoveAside(target);
            Warn($"Preferences file '{Path}' could not be read ({unparsed}); it was moved to '{aside}' and " +
                (loading ? "the game starts with no stored values." : "the save goes on without its values."));
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{unparsed}, and it could not be moved aside: {IoError.Describe(e)}";
            return false;
        }
    }

    /// <summary>
    /// Reads the values of the file at <paramref name="target"/> into <paramref name="into"/>, moving and writing
    /// nothing. True when they were read or nothing is there; false, with the problem, when the file holds no
    /// preferences (<paramref name="unparsed"/> says why) or something there cannot be read as a file.
    /// </summary>
    private static bool ReadFile(string target, SortedDictionary<string, int> into, out string? unparsed, out string? problem)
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
        if (status.Size > MaxFileBytes)
        {
            unparsed = $"it is larger than {MaxFileBytes} bytes";
        }
        else
        {
            byte[]? bytes = RegularFile.Read(target, MaxFileBytes, out string? notAFile, out string? error);
            if (bytes is null)
            {
                problem = notAFile ?? $"it cannot be read: {error}";
                return false;
            }
            unparsed = bytes.Length > MaxFileBytes ? $"it is larger than {MaxFileBytes} bytes" : Parse(bytes, into);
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
    /// Reads a JSON object of integers by key into <paramref name="into"/>; null when it is one, else what is wrong and
    /// on which line, in words of our own: a key that is not valid text is a file that cannot be parsed like any other.
    /// </summary>
    private static string? Parse(ReadOnlySpan<byte> text, SortedDictionary<string, int> into)
    {
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }
        if (text.Trim(" \t\r\n"u8).IsEmpty)
        {
            return "it is empty";
        }
        var reader = new Utf8JsonReader(text);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return $"line {LineAt(text, reader.TokenStartIndex)}: expected an object of whole numbers by key, found {Found(ref reader)}";
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                long at = reader.TokenStartIndex;
                string key;
                try
                {
                    key = reader.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return $"line {LineAt(text, at)}: a key is not valid text";
                }
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                {
                    return $"line {LineAt(text, reader.TokenStartIndex)}: expected a whole number from {int.MinValue} to {int.MaxValue} as the value of '{Piece(key)}', found {Found(ref reader)}";
                }
                into[key] = value;
            }
            // The reader has checked that the object closes; anything after it is the reader's to refuse.
            reader.Read();
            return null;
        }
        catch (JsonException e)
        {
            return $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: it is not valid JSON";
        }
        catch (InvalidOperationException)
        {
            return $"line {LineAt(text, reader.TokenStartIndex)}: it holds text that is not valid";
        }
    }

    private static long LineAt(ReadOnlySpan<byte> text, long offset) => text[..(int)Math.Min(offset, text.Length)].Count((byte)'\n') + 1;

    /// <summary>What the reader stands on, for a message: "an array", "a text", "'1.5'".</summary>
    private static string Found(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a text",
        JsonTokenType.Number => $"'{Piece(Encoding.UTF8.GetString(reader.ValueSpan))}'",
        JsonTokenType.True => "true",
        JsonTokenType.False => "false",
        JsonTokenType.Null => "null",
        _ => "something else",
    };

    /// <summary>A key or value short enough for a message.</summary>
    private static string Piece(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// The file for <paramref name="values"/>: indented, or compact when indented would be larger than the store reads;
    /// null, with why, when no file of them is one the store would read back whole.
    /// </summary>
    private static byte[]? Encode(SortedDictionary<string, int> values, string? mostFrom, out string? problem, out bool tooLarge)
    {
        problem = null;
        tooLarge = false;
        byte[]? bytes = null;
        try
        {
            foreach (bool indented in (bool[])[true, false])
            {
                var buffer = new ArrayBufferWriter<byte>();
                using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
                {
                    writer.WriteStartObject();
                    foreach ((string key, int value) in values)
                    {
                        // The writer would put a stand-in for half a character, and the key read back would be another.
                        _ = StrictUtf8.GetByteCount(key);
                        writer.WriteNumber(key, value);
                    }
                    writer.WriteEndObject();
                }
                bytes = buffer.WrittenSpan.ToArray();
                if (bytes.Length <= MaxFileBytes)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            problem = "a key is not valid text";
            return null;
        }
        if (bytes!.Length > MaxFileBytes)
        {
            tooLarge = true;
            problem = $"its {values.Count} values{(mostFrom is null ? "" : $" ({mostFrom})")} would make a file larger than {MaxFileBytes} bytes, which could not be read back";
            return null;
        }
        var check = new SortedDictionary<string, int>(StringComparer.Ordinal);
        string? unreadable = Parse(bytes, check);
        if (unreadable is not null || !check.Keys.SequenceEqual(values.Keys, StringComparer.Ordinal))
        {
            problem = $"the file would not read back whole ({unreadable ?? "keys are lost"})";
            return null;
        }
        return bytes;
    }

    /// <summary>Moves the file to the first free "path.corrupt", "path.corrupt1", ...; a name taken by anything (a folder too) is skipped.</summary>
    private static string MoveAside(string path)
    {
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

    /// <summary>
    /// A file whose mode denies this user writing (or that has the read-only attribute), whatever a write would do:
    /// root may write it, and anyone may rename over it in a folder of theirs.
    /// </summary>
    private static bool IsReadOnly(string target) =>
        FileProbe.Of(target).Kind == PathKind.File && File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly);

    /// <summary>
    /// Deletes the temporary files beside the store ("prefs.json.PID.ID.tmp") that no save is writing. Called with
    /// the lock held; a save writes its file before it takes the lock and holds a lock on it until it is renamed, so
    /// one that nobody holds is one a save left when its run was killed. This run's own are never looked at.
    /// </summary>
    private void RemoveLeftovers(string folder, string name)
    {
        foreach (string path in Directory.EnumerateFileSystemEntries(folder, name + ".*.tmp"))
        {
            if (!IsOwnName(System.IO.Path.GetFileName(path), name, ".tmp") || Draft.IsThisRuns(path))
            {
                continue;
            }
            try
            {
                using OwnFile? file = OwnFile.Open(path, OwnFile.Use.Read, out string? notOwn);
                if (file is null)
                {
                    TellNotOwn(path, notOwn!);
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

    /// <summary>
    /// Whether <paramref name="file"/> is "NAME.PID.ID" and <paramref name="suffix"/>: a decimal process id and a Guid
    /// in 32 lowercase hex digits.
    /// </summary>
    private static bool IsOwnName(string file, string name, string suffix)
    {
        if (!file.StartsWith(name + ".", StringComparison.Ordinal) || !file.EndsWith(suffix, StringComparison.Ordinal) || file.Length < name.Length + 1 + suffix.Length)
        {
            return false;
        }
        string[] parts = file[(name.Length + 1)..^suffix.Length].Split('.');
        return parts is [{ Length: > 0 } pid, { Length: 32 } id] &&
            pid.All(char.IsAsciiDigit) && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
    }

    /// <summary>A name of this run's own beside <paramref name="target"/>, so that another run's file, stale or not, is never in the way.</summary>
    private static string OwnName(string target) => $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}";

    /// <summary>The most files of pending values one read opens, so that however many lie beside the file a run stays quick; the rest wait for later reads.</summary>
    private const int MostPendingRead = 100;

    /// <summary>A file of pending values that was read: its path, which file it was, and its values.</summary>
    private sealed record PendingFile(string Path, FileIdentity Identity, SortedDictionary<string, int> Values);

    /// <summary>
    /// Puts the files of pending values beside <paramref name="target"/> ("prefs.json.PID.ID.pending") into
    /// <paramref name="into"/>, the oldest first and at most <see cref="MostPendingRead"/> of them, and returns them.
    /// One that is not the store's own file or cannot be read as preferences is passed over, and told to
    /// <paramref name="unreadable"/> with why and whether it is a file of the store's own.
    /// </summary>
    private static List<PendingFile> ReadPending(string target, SortedDictionary<string, int> into, Action<string, string, bool>? unreadable)
    {
        string name = System.IO.Path.GetFileName(target);
        var named = new List<(DateTime Written, string Path)>();
        try
        {
            foreach (FileSystemInfo entry in new DirectoryInfo(System.IO.Path.GetDirectoryName(target)!).EnumerateFileSystemInfos(name + ".*.pending"))
            {
                if (IsOwnName(entry.Name, name, ".pending"))
                {
                    named.Add((entry.LastWriteTimeUtc, entry.FullName));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder, or one that cannot be listed: nothing pending can be read there.
        }
        List<PendingFile> found = [];
        int read = 0;
        foreach ((_, string path) in named.OrderBy(f => f.Written).ThenBy(f => f.Path, StringComparer.Ordinal))
        {
            if (read == MostPendingRead)
            {
                break;
            }
            try
            {
                using OwnFile? file = OwnFile.Open(path, OwnFile.Use.Read, out string? notOwn);
                if (file is null)
                {
                    unreadable?.Invoke(path, notOwn!, false);
                    continue;
                }
                read++;
                byte[] bytes = file.Read(MaxFileBytes);
                var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
                string? unparsed = bytes.Length > MaxFileBytes ? $"it is larger than {MaxFileBytes} bytes" : Parse(bytes, values);
                if (unparsed is not null)
                {
                    unreadable?.Invoke(path, unparsed, true);
                    continue;
                }
                found.Add(new PendingFile(path, file.Identity, values));
            }
            catch (FileNotFoundException)
            {
                // Merged and removed by another run since the folder was listed.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unreadable?.Invoke(path, $"it cannot be opened: {IoError.Describe(e)}", false);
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

    /// <summary>The files of pending values that one read moved aside that are named each in a warning of its own; the rest are counted in one.</summary>
    private const int MostMovedAsideByName = 3;

    private int _movedAsideInRead;

    /// <summary>Reads the files of pending values beside <paramref name="target"/> for this store, telling what it moves aside or leaves alone.</summary>
    private List<PendingFile> ReadPendingHere(string target, SortedDictionary<string, int> into)
    {
        _movedAsideInRead = 0;
        List<PendingFile> found = ReadPending(target, into, PendingUnreadable);
        if (_movedAsideInRead > MostMovedAsideByName)
        {
            Warn($"{Counted(_movedAsideInRead - MostMovedAsideByName, "more file")} of pending preferences beside '{Path}' could not be read; they were moved aside the same way.");
        }
        return found;
    }

    private static string Counted(int count, string what) => string.Create(CultureInfo.InvariantCulture, $"{count} {what}{(count == 1 ? "" : "s")}");

    /// <summary>
    /// A file of pending values that cannot be read: moved aside as the store's own file is when it is one that
    /// cannot be parsed, so that no later run reads it again; else left as it is. Each is told once.
    /// </summary>
    private void PendingUnreadable(string path, string why, bool ownFile)
    {
        if (!ownFile)
        {
            TellNotOwn(path, why);
            return;
        }
        try
        {
            string aside = MoveAside(path);
            if (++_movedAsideInRead <= MostMovedAsideByName)
            {
                Warn($"File of pending preferences '{path}' could not be read ({why}); it was moved to '{aside}' and its values are not merged.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TellNotOwn(path, $"{why}, and it could not be moved aside: {IoError.Describe(e)}");
        }
    }

    /// <summary>Tells once of something at one of the store's own names beside its file that the store leaves alone.</summary>
    private void TellNotOwn(string path, string why)
    {
        if (_toldNotOwn.Add(path))
        {
            Warn($"Preferences file '{Path}' has '{path}' beside it, which is not a file of the store's own ({why}); it is left as it is and never read or written.");
        }
    }

    /// <summary>
    /// Keeps the values set since the last save that worked in a file of pending values beside
    /// <paramref name="target"/>, written without the lock, for the next save that holds it; this store's earlier
    /// such file goes once the new one is in place.
    /// </summary>
    private void KeepPending(string target)
    {
        if (_pendingFile is not null && _pendingWhole)
        {
            return;
        }
        const string Step = "another run holds its lock, and the values could not be kept beside it";
        Draft? draft = null;
        try
        {
            draft = Draft.Write(target, new SortedDictionary<string, int>(_unsaved, StringComparer.Ordinal), BeforeWrite, null, out string? problem, out bool tooLarge);
            if (draft is null)
            {
                Failed(problem!, tooLarge ? TooLarge : null);
                return;
            }
            string pending = System.IO.Path.ChangeExtension(draft.Path, ".pending");
            FileIdentity identity = draft.Identity;
            draft.Commit(pending, target);
            draft = null;
            if (_pendingFile is { } earlier)
            {
                TryDelete(earlier.Path, earlier.Identity);
            }
            _pendingFile = (pending, identity);
            _pendingWhole = true;
            _lastFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"{Step}: {IoError.Describe(e)}", $"{Step}/{e.GetType().Name}/{IoError.Code(e)}");
        }
        finally
        {
            draft?.Discard();
        }
    }

    /// <summary>
    /// The new file written and flushed before the lock is taken, from the file and the pending values as they are
    /// now; null when they cannot be read as they are or the file cannot be written, and the save does it all under
    /// the lock, where what goes wrong is told.
    /// </summary>
    private Draft? TryDraft(string target)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (!ReadFile(target, values, out _, out _))
            {
                return null;
            }
            ReadPendingHere(target, values);
            foreach ((string key, int value) in _unsaved)
            {
                values[key] = value;
            }
            return Draft.Write(target, values, BeforeWrite, null, out _, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A file of values written and flushed under a name of its own beside the store, with a shared lock on it until
    /// it is renamed into place: a save that finds it locked knows that it is no leftover, and this run never takes
    /// one of its own for one, even where locks hold nothing.
    /// </summary>
    private sealed class Draft
    {
        private static readonly HashSet<string> ThisRuns = new(StringComparer.Ordinal);

        private readonly OwnFile _file;

        private Draft(OwnFile file, SortedDictionary<string, int> values)
        {
            _file = file;
            Values = values;
        }

        public string Path => _file.Path;

        public FileIdentity Identity => _file.Identity;

        public SortedDictionary<string, int> Values { get; }

        /// <summary>Whether <paramref name="path"/> is a file that a save of this process is writing.</summary>
        public static bool IsThisRuns(string path)
        {
            lock (ThisRuns)
            {
                return ThisRuns.Contains(path);
            }
        }

        /// <summary>
        /// Writes <paramref name="values"/> beside <paramref name="target"/>; null, with why, when they make no file the
        /// store would read back whole. A write that fails leaves nothing behind.
        /// </summary>
        public static Draft? Write(string target, SortedDictionary<string, int> values, Action<string>? beforeWrite, string? mostFrom, out string? problem, out bool tooLarge)
        {
            byte[]? bytes = Encode(values, mostFrom, out problem, out tooLarge);
            if (bytes is null)
            {
                return null;
            }
            string path = OwnName(target) + ".tmp";
            beforeWrite?.Invoke(path);
            OwnFile file = OwnFile.Open(path, OwnFile.Use.Create, out string? notOwn) ?? throw new IOException(notOwn);
            lock (ThisRuns)
            {
                ThisRuns.Add(path);
            }
            var draft = new Draft(file, values);
            try
            {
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

        /// <summary>Renames the file to <paramref name="path"/>, with the mode of <paramref name="target"/> when it exists.</summary>
        public void Commit(string path, string target)
        {
            if (!OperatingSystem.IsWindows() && File.Exists(target))
            {
                File.SetUnixFileMode(Path, File.GetUnixFileMode(target));
            }
            File.Move(Path, path, overwrite: true);
            LetGo();
        }

        /// <summary>Deletes the file and lets go of it; it was not renamed.</summary>
        public void Discard()
        {
            TryDelete(Path, Identity);
            LetGo();
        }

        private void LetGo()
        {
            _file.Dispose();
            lock (ThisRuns)
            {
                ThisRuns.Remove(Path);
            }
        }
    }

    private static bool Taken(string path) => FileProbe.Of(path) is not { Kind: PathKind.Missing, Problem: null };

    private static void TryDelete(string path, FileIdentity identity)
    {
        try
        {
            OwnFile.Delete(path, identity);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure that left it behind is already reported.
        }
    }
}
