namespace CleanAndCook.Platform.Files;

/// <summary>What <see cref="FileProbe"/> found at a path.</summary>
/// <param name="Kind">What the path names.</param>
/// <param name="Size">The file's size in bytes; 0 for anything but a file.</param>
/// <param name="Problem">Why it is not a plain file or plain nothing, for messages (a dangling link says so); else null.</param>
/// <param name="Thing">What it is when it is neither file nor folder ("a named pipe"), for a message that wanted another kind; else null.</param>
internal readonly record struct PathStatus(PathKind Kind, long Size, string? Problem, string? Thing = null);
