namespace CleanAndCook.Play.Tests;

public sealed class TidyTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tidy-" + Guid.NewGuid().ToString("N"));

    public TidyTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(_temp, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        int exit = Runner.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void Tidy_rewrites_each_file_in_the_layout_and_leaves_one_that_cannot_be_read_as_it_was()
    {
        string spread = Write("spread.json", "{\n \"objects\": [\n  {\n   \"name\": \"a\",\n   \"position\": [\n    1,\n    2.50,\n    0\n   ]\n  }\n ]\n}");
        string bad = Write("bad.json", "{\"objects\": [] // soon\n}");
        string tidy = Write("tidy.json", "{\n  \"objects\": []\n}\n");
        string missing = Path.Combine(_temp, "missing.json");

        (int exit, string output, string error) = Run("--tidy", spread, bad, tidy, missing);

        Assert.Equal(1, exit);
        Assert.Equal("{\n  \"objects\": [{\"name\": \"a\", \"position\": [1, 2.50, 0]}]\n}\n", File.ReadAllText(spread));
        Assert.Equal("{\"objects\": [] // soon\n}", File.ReadAllText(bad));
        Assert.Equal("{\n  \"objects\": []\n}\n", File.ReadAllText(tidy));
        Assert.Equal($"{spread}: laid out\n{tidy}: already laid out\n", output.ReplaceLineEndings("\n"));
        Assert.Contains($"{bad}:1: Expected no comments in a file to lay out", error, StringComparison.Ordinal);
        Assert.Contains($"Expected a content file at '{missing}', found none.", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Tidy_of_files_already_in_the_layout_succeeds_and_changes_nothing()
    {
        string tidy = Write("tidy.json", "{\n  \"objects\": []\n}\n");

        (int exit, _, string error) = Run("--tidy", tidy);

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Equal("{\n  \"objects\": []\n}\n", File.ReadAllText(tidy));
    }
}
