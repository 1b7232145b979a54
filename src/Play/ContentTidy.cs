using CleanAndCook.Platform.Content;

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
                error.WriteLine($"Expected a content file at '{file}', found none.");
                bad++;
                continue;
            }
            string text = File.ReadAllText(file);
            string laidOut;
            try
            {
                laidOut = ContentLayout.Canonical(file, text);
            }
            catch (SceneDataException e)
            {
                error.WriteLine(e.Message);
                bad++;
                continue;
            }
            if (laidOut == text)
            {
                output.WriteLine($"{file}: already laid out");
                continue;
            }
            File.WriteAllText(file, laidOut);
            output.WriteLine($"{file}: laid out");
        }
        return bad == 0 ? 0 : 1;
    }
}
