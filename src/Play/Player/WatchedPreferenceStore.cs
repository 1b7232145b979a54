using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Play.Player;

/// <summary>
/// A preference store that tells who listens about every value written, and about every value once a save of it has
/// returned, so a run can see flags being set and say a flag only once it is stored. A value that saves keep failing
/// to store is told as failed once, not at every save.
/// </summary>
public sealed class WatchedPreferenceStore : IPreferenceStore
{
    private readonly IPreferenceStore _inner;
    // Keys written since the last save that returned, in the order first written, with their last value.
    private readonly List<string> _unsaved = [];
    private readonly Dictionary<string, int> _unsavedValues = new(StringComparer.Ordinal);
    // Keys told as failed and not written since: a later failure of the same write tells nothing new.
    private readonly HashSet<string> _toldFailed = new(StringComparer.Ordinal);

    public WatchedPreferenceStore(IPreferenceStore inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
    }

    /// <summary>Called with the key and value of every write, whether or not the value changed.</summary>
    public event Action<string, int>? Written;

    /// <summary>Called once a save has returned, for each key written since the last such save, in the order written, with its value.</summary>
    public event Action<string, int>? Saved;

    /// <summary>
    /// Called when a save throws or returns without storing, for each key it left unsaved whose last write no earlier
    /// failure told, with why; an exception then goes on to the caller, and the keys wait for the next save.
    /// </summary>
    public event Action<string, int, string>? SaveFailed;

    /// <summary>Writes that changed a value, so far.</summary>
    public int Changes { get; private set; }

    public int GetInt(string key) => _inner.GetInt(key);

    public bool HasKey(string key) => _inner.HasKey(key);

    /// <summary>True while a value written is not yet stored: never saved, or its saves failed.</summary>
    public bool HasUnsaved => _unsaved.Count > 0;

    public bool LastSaveFailed => _inner.LastSaveFailed;

    public string? LastSaveProblem => _inner.LastSaveProblem;

    public void SetInt(string key, int value)
    {
        if (!_inner.HasKey(key) || _inner.GetInt(key) != value)
        {
            Changes++;
        }
        _inner.SetInt(key, value);
        _toldFailed.Remove(key);
        if (_unsavedValues.TryAdd(key, value))
        {
            _unsaved.Add(key);
        }
        else
        {
            _unsavedValues[key] = value;
        }
        Written?.Invoke(key, value);
    }

    public void Save()
    {
        try
        {
            _inner.Save();
        }
        catch (Exception e)
        {
            Failed(e.Message);
            throw;
        }
        if (_inner.LastSaveFailed)
        {
            // The store has said why (a warning); the keys wait for the next save that works.
            Failed(_inner.LastSaveProblem ?? "the save failed");
            return;
        }
        // Taken first: a listener may write again, and that write waits for the next save.
        string[] saved = [.. _unsaved];
        Dictionary<string, int> values = new(_unsavedValues, StringComparer.Ordinal);
        _unsaved.Clear();
        _unsavedValues.Clear();
        _toldFailed.Clear();
        foreach (string key in saved)
        {
            Saved?.Invoke(key, values[key]);
        }
    }

    private void Failed(string why)
    {
        foreach (string key in _unsaved)
        {
            if (_toldFailed.Add(key))
            {
                SaveFailed?.Invoke(key, _unsavedValues[key], why);
            }
        }
    }
}
