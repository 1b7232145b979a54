using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// The game's text and numbers are the same whoever hosts it: the runner started by a host that keeps the machine's
/// culture, a German one (a decimal comma), prints what it prints in its own build, byte for byte.
/// </summary>
public sealed class CultureRunTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("culture-");

    public void Dispose() => _folder.Delete(recursive: true);

    // Held to the approved log of the build, which the approve command writes again when the content changes.
    [Theory]
    [Trait(Approval.Category, Approval.Approved)]
    [InlineData("hotel")]
    [InlineData("making-cooking")]
    public async Task A_build_played_in_a_german_culture_prints_its_approved_lines(string build)
    {
        (int exit, string output, string error) = await GermanRunner("--build", build, "--fresh", "--log", "--content", Path.Combine(AppContext.BaseDirectory, "content"));

        string received = output + (error.Length > 0 ? "--- stderr ---\n" + error : "") + $"--- exit {exit} ---\n";

        Assert.Equal(File.ReadAllText(Approved($"build-{build}.log.txt")), received);
    }

    [Fact]
    public async Task The_help_in_a_german_culture_is_in_the_runners_own_words_alone()
    {
        using var expected = new StringWriter();
        Assert.Equal(0, CleanAndCook.Play.Commands.Runner.Run(["--help"], expected, TextWriter.Null));

        (int exit, string output, string error) = await GermanRunner("--help");

        Assert.Equal(0, exit);
        Assert.Equal("", error);
        Assert.Equal(expected.ToString(), output);
    }

    private static string Approved(string file, [CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "Approved", file);

    /// <summary>
    /// Runs the runner as a process whose runtime uses the machine's cultures (its own build asks for the invariant one
    /// alone), with the German culture for every category.
    /// </summary>
    private async Task<(int Exit, string Output, string Error)> GermanRunner(params string[] args)
    {
        string runner = Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll");
        JsonNode config = JsonNode.Parse(File.ReadAllText(Path.ChangeExtension(runner, ".runtimeconfig.json")))!;
        config["runtimeOptions"]!["configProperties"]!["System.Globalization.Invariant"] = false;
        config["runtimeOptions"]!["configProperties"]!["System.Globalization.PredefinedCulturesOnly"] = false;
        string configFile = Path.Combine(_folder.FullName, "german.runtimeconfig.json");
        File.WriteAllText(configFile, config.ToJsonString());

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])["exec", "--runtimeconfig", configFile, "--depsfile", Path.ChangeExtension(runner, ".deps.json"), runner, .. args])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "false";
        start.Environment["LANG"] = "de_DE.UTF-8";
        start.Environment["LC_ALL"] = "de_DE.UTF-8";
        start.Environment.Remove("DOTNET_SYSTEM_GLOBALIZATION_PREDEFINED_CULTURES_ONLY");
        return await RunnerProcessTests.Finish(start);
    }
}
