using System.Diagnostics;
using System.Reflection;

namespace CleanAndCook.Game.Tests;

/// <summary>The SDK's C# compiler, as the game's own build runs it, for tests that compile game code of their own.</summary>
internal static class Compiler
{
    /// <summary>Runs the compiler with <paramref name="args"/>: its exit status and all it wrote.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Metadata("DotnetHost")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Metadata("Compiler"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // A compile takes seconds; this only keeps a stuck compiler from holding the run.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the compiler did not end");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>A reference to every assembly of the runtime the tests run on.</summary>
    public static IEnumerable<string> RuntimeReferences() =>
        Directory.GetFiles(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "*.dll").Select(dll => "/r:" + dll);

    public static string Metadata(string key) =>
        typeof(Compiler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == key).Value
        ?? throw new InvalidOperationException($"The test build gives no {key}.");
}
