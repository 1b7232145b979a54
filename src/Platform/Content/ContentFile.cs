using CleanAndCook.Platform.Files;

namespace CleanAndCook.Platform.Content;

/// <summary>Reads a content file's bytes; a pipe or device is never read, nor waited on, and a file over the size limit never read.</summary>
internal static class ContentFile
{
    /// <summary>The bytes at <paramref name="path"/>, or null with a problem against <paramref name="file"/>.</summary>
    public static byte[]? Read(string path, string file, ProblemList problems)
    {
        PathStatus status = FileProbe.Of(path);
        if (status.Kind != PathKind.File)
        {
            // What the system says of a path it cannot look at is its own sentence, not one to go after "found that".
            problems.Add(file, 0, status is { Kind: PathKind.Unusable, Thing: null, Problem: { } cannot }
                ? $"Expected a regular file that can be read, found a path the system cannot look at ({cannot})."
                : $"Expected a regular file that can be read, found that {status.Problem ?? "it is gone"}.");
            return null;
        }
        if (status.Size > GameContent.MaxFileBytes)
        {
            problems.Add(file, 0, $"Expected a content file of at most {GameContent.MaxFileBytes} bytes, found {status.Size}.");
            return null;
        }
        // Read no further than the limit: the file may have grown since it was looked at, or been swapped for a pipe.
        byte[]? bytes = RegularFile.Read(path, GameContent.MaxFileBytes, out string? notAFile, out string? error);
        if (bytes is null)
        {
            problems.Add(file, 0, notAFile is not null
                ? $"Expected a regular file that can be read, found that {notAFile}."
                : $"Expected a file that can be read, found an error: {error}.");
            return null;
        }
        if (bytes.Length > GameContent.MaxFileBytes)
        {
            problems.Add(file, 0, $"Expected a content file of at most {GameContent.MaxFileBytes} bytes, found more.");
            return null;
        }
        return bytes;
    }
}
