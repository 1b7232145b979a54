using System.Diagnostics;
using System.Text.Json;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A store kept in one JSON file of integers by key. A save takes a lock beside the file, reads it again, puts in the
/// keys this store set since its last save and replaces the file atomically (temporary file, flush, rename), so runs
/// that share the file keep each other's keys. Only a regular file that cannot be parsed is moved aside; anything
/// else at the path (a folder, a pipe, a device, a file that cannot be read) is left alone and never written over.
/// A read-only file is read but never replaced, even by a user whom its mode would not stop. A save that fails is a
/// warning: the values stay in memory and the next save tries again. A symbolic link at the path is written through
/// to its target. A save removes the temporary files that saves killed midway left beside the file.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The largest file read as a store, in bytes; a store of flags is a few hundred.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private readonly Action<string>? _warn;
    private SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);

    /// <summary>Opens the store at <paramref name="path"/>; <paramref name="warn"/> hears about a file moved aside or left alone and about saves that fail.</summary>
    public FilePreferenceStore(string path, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _warn = warn;
        if (!TryTarget(out string target, out string? problem) || !TryRead(target, _values, loading: true, out problem))
        {
            Warn($"Preferences file '{Path}' cannot be used ({problem}); the game starts with no stored values and nothing is written over it.");
        }
    }

    public string Path { get; }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _unsaved[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool LastSaveFailed { get; private set; }

    /// <summary>Writes the keys set since the last save that worked; a failure is a warning, never an exception.</summary>
    public void Save()
    {
        LastSaveFailed = false;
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
            if (IsReadOnly(target))
            {
                Failed("the file is read-only");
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
                Failed(problem!);
                return;
            }
            foreach ((string key, int value) in _unsaved)
            {
                merged[key] = value;
            }
            // A name of this run's own, so that another run's temporary file, stale or not, is never in the way.
            temp = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, merged, PreferenceJson.Default.SortedDictionaryStringInt32);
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

    private void Failed(string reason)
    {
        LastSaveFailed = true;
        Warn($"Could not save preferences to '{Path}' ({reason}); the values stay in memory and the next save tries again.");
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

    private static string? Parse(byte[] bytes, SortedDictionary<string, int> into)
    {
        ReadOnlyMemory<byte> text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"expected an object of integers, found {doc.RootElement.ValueKind}";
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int value))
                {
                    return $"the value of '{p.Name}' is not an integer";
                }
                into[p.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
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
