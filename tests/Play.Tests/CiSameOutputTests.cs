using System.Diagnostics;
using System.Runtime.Versioning;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// The comparison by which .ci/run holds the native runner against the JIT runner (.ci/same-output), on two small
/// programs: it passes only when every command line prints the same on both outputs and exits the same, and it names
/// the command line that does not.
/// </summary>
public sealed class CiSameOutputTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cleanandcook-same-");

    public void Dispose() => _folder.Delete(recursive: true);

    // Prints its words on stdout and a line on stderr, as a runner's usage error does.
    private const string Reference = "echo \"$@\"; echo 'said on stderr' >&2; exit 0";

    public static TheoryData<string, string, int, string> Programs => new()
    {
        { Reference, "--list\n--build hotel --fresh\n", 0, "" },
        { "if [ \"$1\" = --check ]; then echo other; else echo \"$@\"; fi; echo 'said on stderr' >&2", "--list\n--check\n", 1,
            "'--check' prints other stdout lines with" },
        { "echo \"$@\"; echo 'said otherwise' >&2", "--list\n", 1, "'--list' prints other stderr lines with" },
        { "echo \"$@\"; echo 'said on stderr' >&2; [ \"$1\" != --build ]", "--list\n--build hotel\n", 1, "'--build hotel' exits 0 with" },
        { Reference, "\n", 1, "no command line was given to compare" },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public async Task Only_the_same_outputs_and_exit_codes_for_every_line_pass(string other, string lines, int exit, string told)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string a = Program("a", Reference);
        string b = Program("b", other);

        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(Repository.Folder(), ".ci", "same-output"));
        start.ArgumentList.Add(a);
        start.ArgumentList.Add(b);
        using Process compare = Process.Start(start)!;
        await compare.StandardInput.WriteAsync(lines);
        compare.StandardInput.Close();
        Task<string> output = compare.StandardOutput.ReadToEndAsync();
        string error = await compare.StandardError.ReadToEndAsync();
        _ = await output;
        await compare.WaitForExitAsync();

        Assert.Equal(exit, compare.ExitCode);
        if (told.Length == 0)
        {
            Assert.Equal("", error);
        }
        else
        {
            Assert.Contains(told, error, StringComparison.Ordinal);
        }
    }

    [SupportedOSPlatform("linux")]
    private string Program(string name, string body)
    {
        string path = Path.Combine(_folder.FullName, name);
        File.WriteAllText(path, "#!/usr/bin/env bash\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
