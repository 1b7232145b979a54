using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Preferences;

/// <summary>A file of pending values that was read: its path, which file it was, and its values.</summary>
internal sealed record PendingFile(string Path, FileIdentity Identity, SortedDictionary<string, int> Values);
