using System.Diagnostics;
using System.Globalization;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using CleanAndCook.Play.Commands;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// The runner started by a shell that hands it what a caller may: standard descriptors closed, a pipe its reader made
/// non-blocking, paths with a byte that is not UTF-8. Linux only: the shell and the descriptors are Linux's.
/// </summary>
public sealed class RunnerStartTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tests-" + Guid.NewGuid().ToString("N"));

    public RunnerStartTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => TempFolders.Remove(_temp);

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll");

    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private const string ClosedOutput = "Could not write the output (it is closed); the run stopped there.\n";

    /// <summary>
    /// <paramref name="script"/> run by <paramref name="shell"/> in the temporary folder, with the program as "$0" and
    /// <paramref name="args"/> after it, and no real user's preferences.
    /// </summary>
    private ProcessStartInfo Shell(string shell, string script, params string[] args)
    {
        var start = new ProcessStartInfo(shell) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _temp };
        foreach (string arg in (string[])["-c", script, Dotnet, Program, .. args])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_temp, "data");
        start.Environment["HOME"] = Path.Combine(_temp, "home");
        return start;
    }

    /// <summary>
    /// Redirections the shell makes before the program starts, the command line, and the exit code, how the output
    /// begins and all the error output says. A descriptor closed with stdin is free for the runtime's own pipe to take,
    /// and is still told as closed.
    /// </summary>
    public static TheoryData<string, string[], int, string, string> Closed => new()
    {
        { "<&- >&-", ["--build", "school", "--fresh"], 1, "", ClosedOutput },
        { ">&-", ["--build", "school", "--fresh"], 1, "", ClosedOutput },
        // The corrupt file's warning has nowhere to go.
        { "<&- 2>&-", ["--build", "school", "--prefs", "corrupt.json"], 1, "playing build 'school'", "" },
        { "<&- 2>&-", ["--list"], 0, "builds:\n", "" },
        { "<&-", ["--build", "school", "--fresh"], 0, "playing build 'school'", "" },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public async Task A_standard_stream_closed_before_the_run_is_told_as_closed_whatever_else_is_closed(string redirections, string[] args, int exit, string begins, string error)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        File.WriteAllText(Path.Combine(_temp, "corrupt.json"), "{\"drroom\": ");

        (int exited, string output, string told) = await RunnerProcessTests.Finish(Shell("/bin/sh", $"exec \"$0\" \"$@\" {redirections}", args));

        Assert.Equal(exit, exited);
        Assert.StartsWith(begins, output, StringComparison.Ordinal);
        if (begins.Length == 0)
        {
            Assert.Equal("", output);
        }
        Assert.Equal(error, told);
    }

    /// <summary>
    /// The help names the data folder as a message names a path, a control character escaped and a long name cut, and
    /// says of one that cannot be told that a play needs --prefs or --fresh, as a play there would say.
    /// </summary>
    [Theory]
    [InlineData("$PWD/$(printf 'a\\033b')/{long}", "/a\\u001bb/{cut}.../CleanAndCook.\n")]
    [InlineData("$PWD/$(printf 'user\\377data')", "in the user's data folder, but '{temp}/user\uFFFDdata/CleanAndCook' cannot be told as it was given (it is not UTF-8), so a play needs --prefs or --fresh.\n")]
    public async Task The_help_names_the_data_folder_as_a_message_does(string folder, string told)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string script = $"XDG_DATA_HOME=\"{folder.Replace("{long}", new string('a', 200), StringComparison.Ordinal)}\" exec \"$0\" \"$@\" --help";

        (int exited, string output, string error) = await RunnerProcessTests.Finish(Shell("/bin/sh", script));

        Assert.Equal(0, exited);
        Assert.Equal("", error);
        Assert.Contains(told.Replace("{temp}", _temp, StringComparison.Ordinal).Replace("{cut}", new string('a', 40), StringComparison.Ordinal), output, StringComparison.Ordinal);
        Assert.DoesNotContain("\u001b", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_non_blocking_pipe_read_late_receives_everything()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/bin/bash"))
        {
            return;
        }
        string[] args = ["--build", "home", "--fresh", "--log"];
        using var expected = new StringWriter();
        Assert.Equal(0, Runner.Run(args, expected, TextWriter.Null));
        using var pipe = new AnonymousPipeServerStream(PipeDirection.In, HandleInheritability.Inheritable);
        string writeEnd = pipe.GetClientHandleAsString();
        int descriptor = int.Parse(writeEnd, CultureInfo.InvariantCulture);
        // The flag is the open pipe's, shared by every descriptor of it: the run's output is non-blocking too.
        Assert.NotEqual(-1, NativeMethods.Fcntl(descriptor, SetStatusFlags, NativeMethods.Fcntl(descriptor, GetStatusFlags, 0) | NonBlocking));

        using Process process = Process.Start(Shell("/bin/bash", $"exec \"$0\" \"$@\" >&{writeEnd} {writeEnd}>&-", args))!;
        pipe.DisposeLocalCopyOfClientHandle();
        Task<string> error = process.StandardError.ReadToEndAsync();
        // By then the run has filled the pipe and is waiting for room.
        await Task.Delay(TimeSpan.FromSeconds(2));
        using var reader = new StreamReader(pipe);
        string received = await reader.ReadToEndAsync();
        await RunnerProcessTests.Ended(process);

        Assert.Equal("", await error);
        Assert.Equal(0, process.ExitCode);
        Assert.Equal(expected.ToString(), received);
    }

    private const int GetStatusFlags = 3;
    private const int SetStatusFlags = 4;
    private const int NonBlocking = 0x800;

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
        public static extern int Fcntl(int descriptor, int command, int argument);
    }

    /// <summary>
    /// Shell lines that hand the program a path with a byte that is not UTF-8 (written with printf), the exit code, how
    /// the error output begins, and the path the runtime would make of it, where nothing may be written.
    /// </summary>
    public static TheoryData<string, int, string, string> NotText => new()
    {
        { "exec \"$0\" \"$@\" --build hotel --prefs \"$(printf 'p\\376.json')\"", 2, "Expected --prefs as a path in UTF-8, found 'p\uFFFD.json', where '\uFFFD' stands for a byte that is not UTF-8", "p\uFFFD.json" },
        { "exec \"$0\" \"$@\" --build hotel --prefs 'p\uFFFD.json'", 2, "Expected --prefs as a path in UTF-8, found 'p\uFFFD.json'", "p\uFFFD.json" },
        { "mkdir \"$(printf 'in\\376')\" && cd \"$(printf 'in\\376')\" && exec \"$0\" \"$@\" --build hotel --prefs p.json", 2, "Expected --prefs as a path in UTF-8, found 'p.json' in the current folder '{temp}/in\uFFFD'", "in\uFFFD" },
        { "exec \"$0\" \"$@\" --list --content \"$(printf 'c\\376')\"", 2, "Expected --content as a path in UTF-8, found 'c\uFFFD'", "c\uFFFD" },
        { "printf '{}' > \"$(printf 't\\376.json')\" && exec \"$0\" \"$@\" --tidy \"$(printf 't\\376.json')\"", 2, "Expected --tidy as a path in UTF-8, found 't\uFFFD.json'", "t\uFFFD.json" },
        { "XDG_DATA_HOME=\"$PWD/$(printf 'user\\377data')\" exec \"$0\" \"$@\" --build hotel", 1, "Expected the user's data folder as a path in UTF-8, found '{temp}/user\uFFFDdata/CleanAndCook' from $XDG_DATA_HOME, where", "user\uFFFDdata" },
        { "XDG_DATA_HOME= HOME=\"$PWD/$(printf 'h\\377')\" exec \"$0\" \"$@\" --build hotel", 1, "Expected the user's data folder as a path in UTF-8, found '{temp}/h\uFFFD/.local/share/CleanAndCook' from $HOME, where", "h\uFFFD" },
    };

    /// <summary>
    /// A data folder that cannot be told stops a play that would read or write there, saying what else serves, and not
    /// one that reads and writes nothing.
    /// </summary>
    [Theory]
    [InlineData("--scene hotellobby", 1, "set $HOME to a path in UTF-8, name the preferences file with --prefs, or play with --fresh.\n")]
    [InlineData("--scene hotellobby --fresh", 0, "")]
    public async Task A_data_folder_that_cannot_be_told_stops_only_a_play_that_would_use_it(string args, int exit, string ends)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        (int exited, _, string error) = await RunnerProcessTests.Finish(Shell("/bin/sh", $"XDG_DATA_HOME= HOME=\"$PWD/$(printf 'h\\377')\" exec \"$0\" \"$@\" {args}"));

        Assert.Equal(exit, exited);
        Assert.EndsWith(ends, error, StringComparison.Ordinal);
        Assert.Equal(exit == 0, error.Length == 0);
        Assert.False(Path.Exists(Path.Combine(_temp, "h\uFFFD")), "A folder was made under the name the runtime makes of the data folder.");
    }

    [Theory]
    [MemberData(nameof(NotText))]
    public async Task A_path_that_is_not_UTF_8_is_refused_with_one_line_and_nothing_is_written_under_another_name(string script, int exit, string begins, string replaced)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        (int exited, string output, string error) = await RunnerProcessTests.Finish(Shell("/bin/sh", script));

        Assert.Equal(exit, exited);
        Assert.Equal("", output);
        Assert.StartsWith(begins.Replace("{temp}", _temp, StringComparison.Ordinal), error, StringComparison.Ordinal);
        Assert.Equal(exit == 2 ? [CommandLine.Usage] : [], error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1));
        Assert.False(Path.Exists(Path.Combine(_temp, replaced)), $"'{replaced}' was made.");
    }
}
