using System.Buffers;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A store kept in one JSON file of integers by key. A save takes a lock beside the file, reads it again, puts in the
/// keys this store set since its last save and replaces the file atomically (temporary file, flush, rename), so runs
/// that share the file keep each other's keys. Nothing read from the file makes the store throw: a file that cannot be
/// parsed is moved aside when the store owns it, and left as it is, never written over, when the user named it.
/// Anything else at the path (a folder, a pipe, a device, a file that cannot be read) is left alone, never written
/// over, and has no lock file made beside it. A read-only file is read but never replaced, even by a user whom its
/// mode would not stop. A save never writes a file that the store would refuse to read. A save that fails is a
/// warning, said once while the same failure lasts: the values stay in memory and the next save tries again. A
/// symbolic link at the path is written through to its target. A save removes the temporary files that saves killed
/// midway left beside the file.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The largest file read as a store, in bytes; a store of flags is a few hundred.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly Action<string>? _warn;
    private readonly bool _ownsFile;
    private SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);
    // The warning of the last save that failed, so that the same failure is told once while it lasts.
    private string? _lastFailure;

    /// <summary>Opens the store at <paramref name="path"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="warn">Hears about a file moved aside or left alone, and about saves that fail.</param>
    /// <param name="ownsFile">
    /// True for the game's own file, which is moved aside when it cannot be parsed; false for a file the user named,
    /// which is then left as it is and not written.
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
        if (!TryRead(target, _values, loading: true, out problem))
        {
            Unwritable(problem!.StartsWith(NotPreferences, StringComparison.Ordinal)
                ? $"Preferences file '{Path}' could not be read ({problem[NotPreferences.Length..]}); it is left as it is, the game starts with no stored values and nothing is written to it."
                : $"Preferences file '{Path}' cannot be used ({problem}); the game starts with no stored values and nothing is written over it.");
            return;
        }
        if (IsReadOnly(target))
        {
            Unwritable($"Preferences file '{Path}' is read-only: its values are read, and nothing is written to it while it stays so.");
            return;
        }
        if (missing && startFrom is not null)
        {
            foreach ((string key, int value) in startFrom)
            {
                _values[key] = value;
                _unsaved[key] = value;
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

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _unsaved[key] = value;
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
        string? temp = null;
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
            // A file of the user's that held no preferences gets no lock file beside it while it still holds none.
            if (KnownUnwritable && !_ownsFile && !TryRead(target, new SortedDictionary<string, int>(StringComparer.Ordinal), loading: false, out problem))
            {
                Failed(NotPreferencesProblem(problem!));
                return;
            }
            string folder = System.IO.Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            using FileStream? held = Lock(target + ".lock", out problem);
            if (held is null)
            {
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
            foreach ((string key, int value) in _unsaved)
            {
                merged[key] = value;
            }
            byte[]? bytes = Encode(merged, out problem);
            if (bytes is null)
            {
                Failed(problem!);
                return;
            }
            // A name of this run's own, so that another run's temporary file, stale or not, is never in the way.
            temp = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows() && File.Exists(target))
            {
                File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            }
            File.Move(temp, target, overwrite: true);
            temp = null;
            _values = merged;
            _unsaved.Clear();
            _lastFailure = null;
            KnownUnwritable = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
        }
        finally
        {
            if (temp is not null)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>
    /// The values at <paramref name="path"/>, or null when nothing there can be read as preferences; nothing is
    /// moved, made or written, and nothing read makes it throw.
    /// </summary>
    public static IReadOnlyDictionary<string, int>? ReadValues(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (FileProbe.Of(path) is not { Kind: PathKind.File } status || status.Size > MaxFileBytes)
        {
            return null;
        }
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        return ReadBounded(path, out _) is { Length: <= MaxFileBytes } bytes && Parse(bytes, values) is null ? values : null;
    }

    private void Failed(string reason)
    {
        LastSaveProblem = reason;
        string message = $"Could not save preferences to '{Path}' ({reason}); the values stay in memory and the next save tries again.";
        if (KnownUnwritable || message == _lastFailure)
        {
            return;
        }
        _lastFailure = message;
        Warn(message);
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
            problem = e.Message;
            return false;
        }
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
        PathStatus status = FileProbe.Of(target);
        problem = status.Problem;
        switch (status.Kind)
        {
            case PathKind.Missing:
                if (loading && target != Path)
                {
                    Warn($"Preferences file '{Path}' is a symbolic link to '{target}', which does not exist; the game starts with no stored values and a save makes that file.");
                }
                problem = null;
                return true;
            case PathKind.File:
                break;
            default:
                return false;
        }
        string? unparsed;
        if (status.Size > MaxFileBytes)
        {
            unparsed = $"it is larger than {MaxFileBytes} bytes";
        }
        else
        {
            byte[]? bytes = ReadBounded(target, out problem);
            if (bytes is null)
            {
                problem = $"it cannot be read: {problem}";
                return false;
            }
            unparsed = bytes.Length > MaxFileBytes ? $"it is larger than {MaxFileBytes} bytes" : Parse(bytes, into);
        }
        if (unparsed is null)
        {
            return true;
        }
        into.Clear();
        if (!_ownsFile)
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
            problem = $"{unparsed}, and it could not be moved aside: {e.Message}";
            return false;
        }
    }

    /// <summary>At most one byte more than <see cref="MaxFileBytes"/>, so that a larger file shows itself without being read whole.</summary>
    private static byte[]? ReadBounded(string path, out string? problem)
    {
        problem = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            var buffer = new byte[MaxFileBytes + 1];
            int length = 0;
            for (int n; length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0;)
            {
                length += n;
            }
            return buffer[..length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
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
    /// Deletes the files named as this store's temporary files ("prefs.json.PID.ID.tmp") beside it. Called with the
    /// lock held: every save makes and renames its temporary file under the lock, so any such file is one a save
    /// left when its run was killed.
    /// </summary>
    private static void RemoveLeftovers(string folder, string name)
    {
        foreach (string path in Directory.EnumerateFiles(folder, name + ".*.tmp"))
        {
            if (IsTemporaryName(System.IO.Path.GetFileName(path), name) && FileProbe.Of(path).Kind == PathKind.File)
            {
                TryDelete(path);
            }
        }
    }

    /// <summary>Whether <paramref name="file"/> is "NAME.PID.ID.tmp": a decimal process id and a Guid in 32 lowercase hex digits.</summary>
    private static bool IsTemporaryName(string file, string name)
    {
        if (!file.StartsWith(name + ".", StringComparison.Ordinal) || !file.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return false;
        }
        string[] parts = file[(name.Length + 1)..^".tmp".Length].Split('.');
        return parts is [{ Length: > 0 } pid, { Length: 32 } id] &&
            pid.All(char.IsAsciiDigit) && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');
    }

    private static bool Taken(string path) => FileProbe.Of(path) is not { Kind: PathKind.Missing, Problem: null };

    /// <summary>Holds the lock file beside the store open with no sharing (a lock other processes see), waiting a while for another run.</summary>
    private static FileStream? Lock(string path, out string? problem)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            PathStatus status = FileProbe.Of(path);
            if (status.Kind is not (PathKind.Missing or PathKind.File))
            {
                problem = $"the lock file '{path}' cannot be used: {status.Problem}";
                return null;
            }
            try
            {
                problem = null;
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            // A lock file that is there but cannot be opened alone is held by another run; anything else will not pass.
            catch (IOException) when (clock.Elapsed < LockWait && FileProbe.Of(path).Kind == PathKind.File)
            {
                Thread.Sleep(10);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"the lock file '{path}' could not be taken: {e.Message}";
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
