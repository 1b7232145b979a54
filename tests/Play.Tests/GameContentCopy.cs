namespace CleanAndCook.Play.Tests;

/// <summary>A copy of the game's content with a few texts of its scene files replaced, to show what a change does to a play.</summary>
internal static class GameContentCopy
{
    /// <summary>
    /// Copies the game's content into <paramref name="folder"/> and, in each scene file named, replaces the text with
    /// another; each text must be there, so that a change to the content cannot leave a test testing nothing.
    /// </summary>
    public static string Make(string folder, params (string Scene, string Was, string Made)[] changes)
    {
        string from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(folder, Path.GetRelativePath(from, path));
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
