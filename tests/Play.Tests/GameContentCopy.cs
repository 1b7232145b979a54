namespace CleanAndCook.Play.Tests;

/// <summary>A copy of the game's content with a few texts of its scene files replaced, to show what a change does to a play.</summary>
internal static class GameContentCopy
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Every file of the game's content, by its path inside the content folder, for a copy held in memory.</summary>
    public static Dictionary<string, string> Files() =>
        Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Content, f).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);

    /// <summary>
    /// Copies the game's content into <paramref name="folder"/> and, in each scene file named, replaces the text with
    /// another; each text must be there, so that a change to the content cannot leave a test testing nothing.
    /// </summary>
    public static string Make(string folder, params (string Scene, string Was, string Made)[] changes)
    {
        foreach (string path in Directory.GetFiles(Content, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(folder, Path.GetRelativePath(Content, path));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(path, copy);
        }
        foreach ((string scene, string was, string made) in changes)
        {
            string file = Path.Combine(folder, "scenes", scene);
            string text = File.ReadAllText(file);
            Assert.Contains(was, text, StringComparison.Ordinal);
            File.WriteAllText(file, text.Replace(was, made, StringComparison.Ordinal));
        }
        return folder;
    }
}
