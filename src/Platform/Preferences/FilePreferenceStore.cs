using System.Buffers;
using System.Diagnostics;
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

    private const int LockWaitSeconds = 5;

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(LockWaitSeconds);

    private readonly Action<string>? _warn;
    private readonly bool _ownsFile;
    private SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);
    // What the last save that failed ran into, so that the same failure is told once while it lasts.
    private string? _lastFailure;
    // Set once a wait for the lock ran out: from then on a save takes the lock only when it is free at once.
    private bool _lockWaitedOut;
    // This store's file of pending values, and whether it holds every value set since.
    private string? _pendingFile;
    private bool _pendingWhole;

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
        ReadPending(target, _values);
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
                }
            }
        }
    }

    public string Path { get; }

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
            // The slow part, writing and flushing, goes before the lock; a lock that another run has held past a wait is not waited for again.
            draft = _lockWaitedOut ? null : TryDraft(target);
            using FileStream? held = Lock(target + ".lock", wait: !_lockWaitedOut, out problem, out bool heldElsewhere);
            if (held is null)
            {
                if (heldElsewhere)
                {
                    KeepPending(target);
                }
                else
                {
                    Failed(problem!);
                }
                return;
            }
            RemoveLeftovers(folder, System.IO.Path.GetFileName(target));
            var merged = new SortedDictionary<string, int>(StringComparer.Ordinal);
            if (!TryRead(target, merged, loading: false, out problem))
            {
                Failed(NotPreferencesProblem(problem!));
                return;
            }
            List<string> pending = ReadPending(target, merged);
            foreach ((string key, int value) in _unsaved)
            {
                merged[key] = value;
            }
            if (draft is null || !draft.Holds(merged))
            {
                draft?.Discard();
                step = "the new file could not be written";
                draft = Draft.Write(target, merged, BeforeWrite, out problem);
                if (draft is null)
                {
                    Failed(problem!);
                    return;
                }
            }
            step = "the new file could not be put in its place";
            draft.Commit(target, target);
            draft = null;
            foreach (string file in pending)
            {
                TryDelete(file);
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
    public static IReadOnlyDictionary<string, int>? ReadValues(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (FileProbe.Of(path).Kind != PathKind.File || !ReadFile(path, values, out _, out _))
        {
            return null;
        }
        ReadPending(System.IO.Path.GetFullPath(path), values);
        return values;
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
        try
        {
            if (new FileInfo(Path).LinkTarget is not null &&
                new FileInfo(Path).ResolveLinkTarget(returnFinalTarget: true) is { } final)
            {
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
    private static byte[]? Encode(SortedDictionary<string, int> values, out string? problem)
    {
        problem = null;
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
            problem = $"its {values.Count} values would make a file larger than {MaxFileBytes} bytes, which could not be read back";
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
    /// the lock held; a save writes its file before it takes the lock and keeps it open until it is renamed, so one
    /// that nobody holds open is one a save left when its run was killed.
    /// </summary>
    private static void RemoveLeftovers(string folder, string name)
    {
        foreach (string path in Directory.EnumerateFiles(folder, name + ".*.tmp"))
        {
            if (IsOwnName(System.IO.Path.GetFileName(path), name, ".tmp") && FileProbe.Of(path).Kind == PathKind.File)
            {
                try
                {
                    // Opened for writing too: opened only for reading, a pipe swapped in would wait for a writer.
                    using var unheld = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Held by a save that is writing it, or already gone.
                }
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

    /// <summary>
    /// Puts the files of pending values beside <paramref name="target"/> ("prefs.json.PID.ID.pending") into
    /// <paramref name="into"/>, the oldest first, and returns their paths; one that cannot be read as preferences is
    /// passed over. Nothing is moved or written.
    /// </summary>
    private static List<string> ReadPending(string target, SortedDictionary<string, int> into)
    {
        string name = System.IO.Path.GetFileName(target);
        var found = new List<(DateTime Written, string Path, SortedDictionary<string, int> Values)>();
        try
        {
            foreach (string path in Directory.EnumerateFiles(System.IO.Path.GetDirectoryName(target)!, name + ".*.pending"))
            {
                var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
                if (IsOwnName(System.IO.Path.GetFileName(path), name, ".pending") && ReadFile(path, values, out _, out _) && FileProbe.Of(path).Kind == PathKind.File)
                {
                    found.Add((File.GetLastWriteTimeUtc(path), path, values));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder, or one that cannot be listed: nothing pending can be read there.
        }
        List<string> paths = [];
        foreach ((_, string path, SortedDictionary<string, int> values) in found.OrderBy(f => f.Written).ThenBy(f => f.Path, StringComparer.Ordinal))
        {
            foreach ((string key, int value) in values)
            {
                into[key] = value;
            }
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>
    /// Keeps the values set since the last save that worked in a file of pending values beside
    /// <paramref name="target"/>, written without the lock, for the next save that holds it; this store's earlier
    /// such file goes once the new one is in place.
    /// </summary>
    private void KeepPending(string target)
    {
        if (!_lockWaitedOut)
        {
            _lockWaitedOut = true;
            Warn($"Preferences file '{Path}' stayed locked by another run for {LockWaitSeconds} seconds; saves no longer wait for the lock: the values they cannot merge into the file are kept beside it, and the next save that takes the lock merges them.");
        }
        if (_pendingFile is not null && _pendingWhole)
        {
            return;
        }
        const string Step = "another run holds its lock, and the values could not be kept beside it";
        Draft? draft = null;
        try
        {
            draft = Draft.Write(target, new SortedDictionary<string, int>(_unsaved, StringComparer.Ordinal), BeforeWrite, out string? problem);
            if (draft is null)
            {
                Failed(problem!);
                return;
            }
            string pending = System.IO.Path.ChangeExtension(draft.Path, ".pending");
            draft.Commit(pending, target);
            draft = null;
            if (_pendingFile is not null)
            {
                TryDelete(_pendingFile);
            }
            _pendingFile = pending;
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
            ReadPending(target, values);
            foreach ((string key, int value) in _unsaved)
            {
                values[key] = value;
            }
            return Draft.Write(target, values, BeforeWrite, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A file of values written and flushed under a name of its own beside the store, held open until it is renamed
    /// into place: a save that finds it held knows that it is no leftover.
    /// </summary>
    private sealed class Draft
    {
        private readonly FileStream _stream;

        private Draft(string path, FileStream stream, SortedDictionary<string, int> values)
        {
            Path = path;
            _stream = stream;
            Values = values;
        }

        public string Path { get; }

        public SortedDictionary<string, int> Values { get; }

        /// <summary>Writes <paramref name="values"/> beside <paramref name="target"/>; null, with why, when they make no file the store would read back whole.</summary>
        public static Draft? Write(string target, SortedDictionary<string, int> values, Action<string>? beforeWrite, out string? problem)
        {
            byte[]? bytes = Encode(values, out problem);
            if (bytes is null)
            {
                return null;
            }
            string path = OwnName(target) + ".tmp";
            beforeWrite?.Invoke(path);
            // Shared for deleting only, so that it can be renamed while held open.
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Delete);
            try
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
                return new Draft(path, stream, values);
            }
            catch
            {
                stream.Dispose();
                TryDelete(path);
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
            _stream.Dispose();
        }

        /// <summary>Lets go of the file and deletes it; it was not renamed.</summary>
        public void Discard()
        {
            _stream.Dispose();
            TryDelete(Path);
        }
    }

    private static bool Taken(string path) => FileProbe.Of(path) is not { Kind: PathKind.Missing, Problem: null };

    /// <summary>
    /// Holds the lock file beside the store open with no sharing (a lock other processes see), waiting a while for
    /// another run when <paramref name="wait"/>; null, with <paramref name="heldElsewhere"/> when another run holds
    /// it still, else with the problem.
    /// </summary>
    private static FileStream? Lock(string path, bool wait, out string? problem, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string name = System.IO.Path.GetFileName(path);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            PathStatus status = FileProbe.Of(path);
            if (status.Kind is not (PathKind.Missing or PathKind.File))
            {
                problem = $"its lock file '{name}' cannot be used: {status.Problem}";
                return null;
            }
            try
            {
                problem = null;
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IoError.IsHeldElsewhere(e))
            {
                if (!wait || clock.Elapsed >= LockWait)
                {
                    heldElsewhere = true;
                    problem = "another run holds its lock";
                    return null;
                }
                Thread.Sleep(10);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"its lock file '{name}' could not be opened: {IoError.Describe(e)}";
                return null;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure that left it behind is already reported.
        }
    }
}
