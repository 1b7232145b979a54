namespace CleanAndCook.Platform.Preferences;

/// <summary>The player's stored integers by key: 0 for a key never written; written to storage on <see cref="Save"/>.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Writes every value to storage now.</summary>
    void Save();

    /// <summary>
    /// True when the last <see cref="Save"/> returned without storing what was written (a store that warns rather than
    /// throws keeps the values in memory and tries again at the next save).
    /// </summary>
    bool LastSaveFailed => false;

    /// <summary>Why the last <see cref="Save"/> did not store what was written, in words for a reader; null when it did or the store does not say.</summary>
    string? LastSaveProblem => null;
}
