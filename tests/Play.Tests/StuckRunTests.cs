using CleanAndCook.Play.Commands;
namespace CleanAndCook.Play.Tests;

/// <summary>A build whose scene lacks what the player must look at ends as a stuck run, never as a crash.</summary>
public sealed class StuckRunTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-stuck-" + Guid.NewGuid().ToString("N"));

    public StuckRunTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Theory]
    [InlineData("making-cooking", "making/shoppingscript.json", """{"name": "Pointer", "position": [0, 0, 10]""",
        """{"name": "Pointer", "active": false, "position": [0, 0, 10]""", "shoppingscript", "Pointer")]
    [InlineData("making-machines", "making/scene3recipe.json", "\"totalcount\"", "\"total count\"", "scene3recipe", "totalcount")]
    public void A_lookup_that_finds_nothing_is_a_stuck_report_naming_the_scene_the_object_and_the_time(
        string build, string scene, string was, string made, string stuckIn, string missing)
    {
        string content = Path.Combine(_temp, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        string file = Path.Combine(content, "scenes", scene);
        string text = File.ReadAllText(file);
        Assert.Contains(was, text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace(was, made, StringComparison.Ordinal));
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = Runner.Run(["--build", build, "--content", content, "--prefs", Path.Combine(_temp, "prefs.json")], output, error);

        Assert.Equal(1, exit);
        Assert.StartsWith($"The player is stuck in scene '{stuckIn}' at 0.1 s: it found no active object named '{missing}'.", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("stopped after 0.1 s of game time", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_build_that_comes_back_to_where_it_was_with_nothing_gained_is_given_up_at_once_naming_the_loop()
    {
        string content = Path.Combine(_temp, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        // With its pointer switched off the door cannot be cleaned (only active objects are found): the player goes back
        // to the selection, and would go round for ever.
        string file = Path.Combine(content, "scenes", "doorscene.json");
        string text = File.ReadAllText(file);
        File.WriteAllText(file, text.Replace("{\"name\": \"Pointer\", ", "{\"name\": \"Pointer\", \"active\": false, ", StringComparison.Ordinal));
        using var output = new StringWriter();
        using var error = new StringWriter();

        int exit = Runner.Run(["--build", "home", "--fresh", "--content", content], output, error);

        Assert.Equal(1, exit);
        Assert.StartsWith("The player is stuck in scene 'homeselection' at 36.7 s: it came back to scene 'homeselection' with nothing stored " +
            "since it was there at 21.8 s, a loop: 'homeselection', 'doorscene', 'homeselection'.", error.ToString(), StringComparison.Ordinal);
        Assert.Single(output.ToString().Split('\n'), l => l.Contains("scene 3 'doorscene' opened", StringComparison.Ordinal));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(path, copy);
        }
    }
}
