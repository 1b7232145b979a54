namespace CleanAndCook.Platform.Files;

/// <summary>What a path names, as far as reading and writing a small file there goes.</summary>
internal enum PathKind
{
    /// <summary>Nothing, or a symbolic link to nothing: a file may be made there.</summary>
    Missing,

    /// <summary>A regular file (through any symbolic links).</summary>
    File,

    Folder,

    /// <summary>A pipe, device or socket, a loop of links, or a path that cannot be looked at.</summary>
    Unusable,
}
