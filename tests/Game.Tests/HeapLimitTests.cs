using System.Diagnostics;
using System.Text.RegularExpressions;
using CleanAndCook.Tests;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// The allocation measures of this assembly and of the engine's tests, run by the test runner in a process whose heap
/// is held to 256 MiB.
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
        foreach (string arg in (string[])["test", typeof(HeapLimitTests).Assembly.Location, engineTests, "--filter", $"{AllocationMeasures.Trait}={AllocationMeasures.Name}"])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x10000000";

        using Process run = Process.Start(start)!;
        Task<string> output = run.StandardOutput.ReadToEndAsync();
        Task<string> errors = run.StandardError.ReadToEndAsync();
        // The run takes seconds; this only keeps a stuck one from holding the suite.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await run.WaitForExitAsync(limit.Token);
        string said = await output + await errors;

        Assert.True(run.ExitCode == 0, said);
        foreach (string assembly in (string[])[Path.GetFileName(typeof(HeapLimitTests).Assembly.Location), Path.GetFileName(engineTests)])
        {
            Assert.Matches(@"Passed!\s+-\s+Failed:\s+0, Passed:\s+[1-9]\d*,.* - " + Regex.Escape(assembly), said);
        }
    }
}
