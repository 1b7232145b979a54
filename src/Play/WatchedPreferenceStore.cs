using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Play;

/// <summary>A preference store that tells who listens about every value written, so a run can see flags being set.</summary>
public sealed class WatchedPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore _inner;

    public WatchedPreferenceStore(IPreferenceStore inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
    }

    /// <summary>Called with the key and value of every write, whether or not the value changed.</summary>
    public event Action<string, int>? Written;

    /// <summary>Writes that changed a value, so far.</summary>
    public int Changes { get; private set; }

    public int GetInt(string key) => _inner.GetInt(key);

    public bool HasKey(string key) => _inner.HasKey(key);

    public void SetInt(string key, int value)
    {
        if (!_inner.HasKey(key) || _inner.GetInt(key) != value)
        {
            Changes++;
        }
        _inner.SetInt(key, value);
        Written?.Invoke(key, value);
    }

    public void Save() => _inner.Save();
}
