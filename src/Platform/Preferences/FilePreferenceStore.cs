using System.Text.Json;

namespace CleanAndCook.Platform.Preferences;

/// <summary>
/// A store kept in one JSON file of integers by key. Saves replace the file atomically (temporary file, flush,
/// rename). A file that cannot be read as such is moved aside, never overwritten, and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <summary>Opens the store at <paramref name="path"/>; <paramref name="warn"/> hears about a file moved aside.</summary>
    public FilePreferenceStore(string path, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        if (!File.Exists(Path))
        {
            return;
        }
        string? problem = TryRead(File.ReadAllText(Path), _values);
        if (problem is null)
        {
            return;
        }
        _values.Clear();
        string aside = FreeAsidePath(Path);
        File.Move(Path, aside);
        warn?.Invoke($"Preferences file '{Path}' could not be read ({problem}); it was moved to '{aside}' and the game starts with no stored values.");
    }

    public string Path { get; }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Save()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        string temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, _values, WriteOptions);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }

    private static string? TryRead(string text, SortedDictionary<string, int> into)
    {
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

    private static string FreeAsidePath(string path)
    {
        string aside = path + ".corrupt";
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt{n}";
        }
        return aside;
    }
}
