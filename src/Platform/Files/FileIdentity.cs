namespace CleanAndCook.Platform.Files;

/// <summary>Which file a name or an open descriptor stands for: the device it is on and its number there.</summary>
/// <param name="Device">The device, major and minor number in one.</param>
/// <param name="Inode">The file's number on that device.</param>
internal readonly record struct FileIdentity(ulong Device, ulong Inode);
