using System.Diagnostics;
using System.Xml.Linq;
using CleanAndCook.Tests;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// The allocation measures of this assembly and of the engine's tests, run by the test runner in a process whose heap
/// is held to 256 MiB, and read from the results file it writes: its summary is in the host's language.
/// </summary>
public sealed class HeapLimitTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("heap-limit-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public async Task The_allocation_measures_pass_under_a_small_containers_heap_limit()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder.FullName,
        };
        string engineTests = Compiler.Metadata("EngineTests");
        Assert.True(File.Exists(engineTests), $"Expected the engine's tests built at '{engineTests}', found no file there.");
        string results = Path.Combine(_folder.FullName, "results");
        foreach (string arg in (string[])["test", typeof(HeapLimitTests).Assembly.Location, engineTests, "--filter", $"{AllocationMeasures.Trait}={AllocationMeasures.Name}",
            "--logger", "trx", "--results-directory", results])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x10000000";
        // A runner that speaks another language than English changes nothing that is read here.
        start.Environment["DOTNET_CLI_UI_LANGUAGE"] = "de";

        using Process run = Process.Start(start)!;
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Task<string> errors = run.StandardError.ReadToEndAsync();
        // The run takes seconds; this only keeps a stuck one from holding the suite.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await run.WaitForExitAsync(limit.Token);
        string said = await output + await errors;

        Assert.True(run.ExitCode == 0, said);
        (string Assembly, string Outcome)[] outcomes = Outcomes(Assert.Single(Directory.GetFiles(results, "*.trx")));
        Assert.All(outcomes, o => Assert.True(o.Outcome == "Passed", $"{o.Assembly}: a measure ended '{o.Outcome}'.\n{said}"));
        foreach (string assembly in (string[])[Path.GetFileName(typeof(HeapLimitTests).Assembly.Location), Path.GetFileName(engineTests)])
        {
            Assert.True(outcomes.Any(o => string.Equals(o.Assembly, assembly, StringComparison.OrdinalIgnoreCase)), $"No measure of {assembly} ran.\n{said}");
        }
    }

    /// <summary>Each test's outcome in a results file, with the file name of its assembly (which the file may write in lower case).</summary>
    private static (string Assembly, string Outcome)[] Outcomes(string trx)
    {
        XNamespace ns = "http://microsoft.com/schemas/VisualStudio/TeamTest/2010";
        XDocument results = XDocument.Load(trx);
        Dictionary<string, string> assemblies = results.Descendants(ns + "UnitTest")
            .ToDictionary(t => (string)t.Attribute("id")!, t => Path.GetFileName((string)t.Attribute("storage")!), StringComparer.Ordinal);
        return [.. results.Descendants(ns + "UnitTestResult").Select(r => (assemblies[(string)r.Attribute("testId")!], (string)r.Attribute("outcome")!))];
    }
}
