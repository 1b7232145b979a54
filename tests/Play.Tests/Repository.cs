namespace CleanAndCook.Play.Tests;

/// <summary>The repository the tests were built from, for what they hold up against its files.</summary>
internal static class Repository
{
    /// <summary>The folder that holds CleanAndCook.slnx, above the tests' own.</summary>
    public static string Folder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "CleanAndCook.slnx")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException($"Expected the repository above '{AppContext.BaseDirectory}', found none.");
    }
}
