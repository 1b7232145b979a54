using System.Text;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Files;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// Rewrites content files in the canonical layout; a file that cannot be read as content is left as it is. A file is
/// replaced by writing the new text beside it and renaming it over, so that a write that fails (a full disk) or a run
/// that is killed leaves the file as it was.
/// </summary>
public static class TidyCommand
{
    /// <summary>Lays out every file given; 0 when all could be, 1 when any could not (each reported on <paramref name="error"/>).</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        int bad = 0;
        // A file named again (as given, or by another way to it from here) is tidied, or told, once.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in files.Where(f => seen.Add(FullPath(f))))
        {
            // A pipe or a device is told by the reader below; a path the system cannot look at (a loop of links) here.
            PathStatus status = FileProbe.Of(file);
            if (status is { Kind: PathKind.Missing or PathKind.Folder } or { Kind: PathKind.Unusable, Thing: null })
            {
                error.WriteLine(PrintableText.Escape(status.Kind switch
                {
                    PathKind.Folder => $"Expected a content file at '{CommandLine.EchoPath(file)}', found a folder: name the files in it.",
                    PathKind.Unusable => $"Expected a content file at '{CommandLine.EchoPath(file)}', found a path the system cannot look at ({status.Problem}).",
                    _ => $"Expected a content file at '{CommandLine.EchoPath(file)}', found none.",
                }));
                bad++;
                continue;
            }
            byte[] bytes;
            string laidOut;
            try
            {
                bytes = ContentLayout.Read(file, file);
                laidOut = ContentLayout.Canonical(file, bytes);
            }
            catch (SceneDataException e)
            {
                error.WriteLine(e.Message);
                bad++;
                continue;
            }
            byte[] written = Encoding.UTF8.GetBytes(laidOut);
            if (written.AsSpan().SequenceEqual(bytes))
            {
                output.WriteLine(PrintableText.Escape($"{CommandLine.EchoPath(file)}: already laid out"));
                continue;
            }
            try
            {
                Replace(file, written);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The runtime's own message names the temporary file whole.
                string why = e.InnerException is ArgumentOutOfRangeException ? e.Message : IoError.Describe(e);
                error.WriteLine(PrintableText.Escape($"{CommandLine.EchoPath(file)}: Expected a file that can be written, found an error: {why}; the file is as it was."));
                bad++;
                continue;
            }
            output.WriteLine(PrintableText.Escape($"{CommandLine.EchoPath(file)}: laid out"));
        }
        return bad == 0 ? ExitCodes.Done : ExitCodes.Failed;
    }

    /// <summary>The path from the root, or the path as given where the current folder is gone (its use tells that).</summary>
    private static string FullPath(string file)
    {
        try
        {
            return Path.GetFullPath(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return file;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to a new file beside the file at <paramref name="path"/> and renames it over that file.</summary>
    private static void Replace(string path, byte[] bytes)
    {
        // A link is left a link: the file it leads to is the one replaced. Asked of a bare name ("link.json"), the
        // runtime takes a link's own relative target from the root of the disk, so it is asked of the full path.
        string full = Path.GetFullPath(path);
        string target = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        string? temp = $"{target}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                try
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                catch (ArgumentOutOfRangeException e)
                {
                    // How the runtime reports a write past the largest file the process may write.
                    throw new IOException("the file would be larger than this process may write", e);
                }
            }
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, File.GetUnixFileMode(target));
            }
            File.Move(temp, target, overwrite: true);
            temp = null;
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left behind: it is named as a temporary file, and the file itself is untouched.
                }
            }
        }
    }
}
