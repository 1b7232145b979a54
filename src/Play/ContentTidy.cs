using System.Text;
using CleanAndCook.Platform.Content;
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Play;

/// <summary>Rewrites content files in the canonical layout, in place; a file that cannot be read as content is left as it is.</summary>
public static class ContentTidy
{
    /// <summary>Lays out every file given; 0 when all could be, 1 when any could not (each reported on <paramref name="error"/>).</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        int bad = 0;
        foreach (string file in files)
        {
            if (!File.Exists(file))
            {
                error.WriteLine($"Expected a content file at '{PrintableText.Escape(file)}', found none.");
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
                output.WriteLine($"{PrintableText.Escape(file)}: already laid out");
                continue;
            }
            try
            {
                File.WriteAllBytes(file, written);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine(PrintableText.Escape($"{file}: Expected a file that can be written, found an error: {e.Message}"));
                bad++;
                continue;
            }
            output.WriteLine($"{PrintableText.Escape(file)}: laid out");
        }
        return bad == 0 ? 0 : 1;
    }
}
