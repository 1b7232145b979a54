using CleanAndCook.Platform.Services;

namespace CleanAndCook.Platform.Content;

/// <summary>Reads a content file's bytes; a pipe or device is never opened, a file over the size limit never read.</summary>
internal static class ContentFile
{
    /// <summary>The bytes at <paramref name="path"/>, or null with a problem against <paramref name="file"/>.</summary>
    public static byte[]? Read(string path, string file, ProblemList problems)
    {
        PathStatus status = FileProbe.Of(path);
        if (status.Kind != PathKind.File)
        {
            problems.Add(file, 0, $"Expected a regular file that can be read, found that {status.Problem ?? "it is gone"}.");
            return null;
        }
        if (status.Size > GameContent.MaxFileBytes)
        {
            problems.Add(file, 0, $"Expected a content file of at most {GameContent.MaxFileBytes} bytes, found {status.Size}.");
            return null;
        }
        try
        {
            // Read no further than the limit: the file may have grown since it was looked at.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var buffer = new MemoryStream();
            var chunk = new byte[1 << 16];
            for (int read; (read = stream.Read(chunk)) > 0;)
            {
                if (buffer.Length + read > GameContent.MaxFileBytes)
                {
                    problems.Add(file, 0, $"Expected a content file of at most {GameContent.MaxFileBytes} bytes, found more.");
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(file, 0, $"Expected a file that can be read, found an error: {e.Message}");
            return null;
        }
    }
}
