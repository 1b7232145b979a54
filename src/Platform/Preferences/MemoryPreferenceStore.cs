namespace CleanAndCook.Platform.Preferences;

/// <summary>A store that lives as long as the object; <see cref="Saved"/> holds what the last save wrote.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _saved = new(StringComparer.Ordinal);

    public MemoryPreferenceStore(IReadOnlyDictionary<string, int>? values = null)
    {
        foreach ((string key, int value) in values ?? new Dictionary<string, int>())
        {
            _values[key] = value;
            _saved[key] = value;
        }
    }

    /// <summary>The values as the last <see cref="Save"/> left them.</summary>
    public IReadOnlyDictionary<string, int> Saved => _saved;

    public int SaveCount { get; private set; }

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Save()
    {
        _saved.Clear();
        foreach ((string key, int value) in _values)
        {
            _saved[key] = value;
        }
        SaveCount++;
    }
}
