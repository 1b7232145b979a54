/*
 * Starts the runner as a child process and checks its exit code and both output streams when the
 * output or error stream breaks, and checks that a fresh play leaves stored preferences alone.
 * `Start` builds the launch with the data and home folders redirected into the instance's
 * temporary folder; `Finish` runs it to its end and collects the results, with `Ended` bounding
 * the wait. Where a stream has to be closed or sent to a device, the launched file is `/bin/sh`,
 * which redirects and then replaces itself with the program. Each test returns early, and so
 * passes, on a system other than Linux.
 */
using System.Diagnostics;
using CleanAndCook.Platform.Content;
using CleanAndCook.Play.Commands;
using CleanAndCook.Play.Runs;
using CleanAndCook.Tests.Shared;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// The runner as a process of its own, where what it writes to is the machine's: a pipe, a full device, the user's
/// data folder. Linux only: the device and the data folder's variable are Linux's.
/// </summary>
public sealed class RunnerProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets a folder of its own, and
    /// `Dispose` removes it with whatever the child wrote there.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tests-" + Guid.NewGuid().ToString("N"));

    public RunnerProcessTests() => Directory.CreateDirectory(_temp);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll");

    /// <summary>
    /// The dotnet command line sets this variable for the processes it starts; without it the name
    /// is looked up on PATH.
    /// </summary>
    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private ProcessStartInfo Start(string file, params string[] args)
    {
        // Redirecting streams and changing the environment both require `UseShellExecute` to be
        // false.
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Never the real user's preferences.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_temp, "data");
        start.Environment["HOME"] = Path.Combine(_temp, "home");
        return start;
    }

    /// <summary>
    /// Both streams are read while the process runs. Waiting first could hang: a child that fills
    /// one pipe blocks until somebody reads it, and so would never exit.
    /// </summary>
    internal static async Task<(int Exit, string Output, string Error)> Finish(ProcessStartInfo start)
    {
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        await Ended(process);
        return (process.ExitCode, await output, await error);
    }

    /// <summary>
    /// Past two minutes the wait throws a cancellation exception, so a hung runner fails its test
    /// instead of stalling the suite.
    /// </summary>
    internal static async Task Ended(Process process)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(limit.Token);
    }

    [Fact]
    public async Task A_reader_that_closes_the_pipe_ends_the_run_without_a_word()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Far more than a pipe holds, so that writes are still to come when the reader goes.
        using Process process = Process.Start(Start(Dotnet, Program, "--build", "home", "--fresh", "--log"))!;
        Task<string> error = process.StandardError.ReadToEndAsync();

        // Waiting for the first line proves the run is under way before the pipe is closed;
        // closing earlier would test a different case.
        Assert.StartsWith("playing build 'home'", await process.StandardOutput.ReadLineAsync(), StringComparison.Ordinal);
        process.StandardOutput.Close();

        await Ended(process);
        Assert.Equal("", await error);
        Assert.Equal(1, process.ExitCode);
    }

    /// <summary>
    /// Words after the script of `sh -c` become `$0`, `$1` and so on, so `$0` is the dotnet host
    /// and `$@` the program with its options. Because of `exec`, the exit code seen is the runner's
    /// own. Every write to `/dev/full` fails for lack of space.
    /// </summary>
    [Fact]
    public async Task Output_to_a_full_device_ends_the_run_with_one_line()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        (int exit, _, string error) = await Finish(Start("/bin/sh", "-c", "exec \"$0\" \"$@\" > /dev/full", Dotnet, Program, "--build", "home", "--fresh"));

        Assert.Equal(1, exit);
        Assert.Equal("Could not write the output (No space left on device); the run stopped there.\n", error);
    }

    private const string ClosedOutput = "Could not write the output (it is closed); the run stopped there.\n";

    /// <summary>Command lines run with the output closed before the program starts, with their exit code and all the error output says.</summary>
    public static TheoryData<string[], int, string> OutputClosed => new()
    {
        { ["--build", "home", "--fresh"], 1, ClosedOutput },
        { ["--list"], 1, ClosedOutput },
        { ["--check"], 1, ClosedOutput },
        // A usage error has nothing to write to the output.
        { ["--frob"], 2, "Expected an option of the runner, found '--frob'; --help lists them.\n" + CommandLine.Usage + "\n" },
    };

    /// <summary>
    /// `&gt;&amp;-` closes descriptor 1 before the program starts, so the test's end of the pipe
    /// reads as empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutputClosed))]
    public async Task An_output_closed_before_the_run_ends_it_with_one_line_on_the_error_output(string[] args, int exit, string error)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        (int exited, string output, string told) = await Finish(Start("/bin/sh", ["-c", "exec \"$0\" \"$@\" >&-", Dotnet, Program, .. args]));

        Assert.Equal(exit, exited);
        Assert.Equal("", output);
        Assert.Equal(error, told);
    }

    /// <summary>
    /// Command lines run with the error output closed before the program starts, with their exit code and how the output
    /// begins: a run with something to tell there ends with exit 1, one with nothing to tell runs as ever.
    /// </summary>
    public static TheoryData<string[], int, string> ErrorOutputClosed => new()
    {
        { ["--check", "--content", "{temp}/content"], 1, "" },
        { ["--frob"], 1, "" },
        { ["--list"], 0, "builds:\n" },
        { ["--scene", "hotellobby", "--fresh"], 0, "playing scene 'hotellobby' alone: " },
    };

    [Theory]
    [MemberData(nameof(ErrorOutputClosed))]
    public async Task An_error_output_closed_before_the_run_fails_only_a_run_that_has_something_to_tell_there(string[] args, int exit, string begins)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The truncated JSON gives `--check` a problem to report. It is written for every row, but
        // only the row with `--content` reads it.
        Directory.CreateDirectory(Path.Combine(_temp, "content", "scenes"));
        File.WriteAllText(Path.Combine(_temp, "content", "scenes", "broken.json"), "{\"objects\": [");
        // The rows are static and cannot know the instance's folder, so `{temp}` is filled in
        // here.
        string[] given = [.. args.Select(a => a.Replace("{temp}", _temp, StringComparison.Ordinal))];

        (int exited, string output, string error) = await Finish(Start("/bin/sh", ["-c", "exec \"$0\" \"$@\" 2>&-", Dotnet, Program, .. given]));

        Assert.Equal(exit, exited);
        Assert.Equal("", error);
        // Every text starts with the empty text, so `StartsWith` would accept any output; an empty
        // expectation is therefore compared exactly.
        if (begins.Length == 0)
        {
            Assert.Equal("", output);
        }
        else
        {
            Assert.StartsWith(begins, output, StringComparison.Ordinal);
        }
    }

    [EveryAreaTickedFact]
    public async Task Fresh_plays_as_on_a_new_install_and_leaves_the_preferences_file_and_its_folder_as_they_were()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string build = EveryAreaTicked.Build!;
        // Must match the folder the runner derives from the `XDG_DATA_HOME` set in `Start`, or the
        // last run, given no `--prefs`, would not find this file.
        string folder = Path.Combine(_temp, "data", "CleanAndCook");
        string prefs = Path.Combine(folder, PreferenceFiles.FileName(build));
        Directory.CreateDirectory(folder);
        // Played inside the test process, to leave a file with every area ticked for the fresh run
        // to ignore.
        Assert.Equal(0, Runner.Run(["--build", build, "--prefs", prefs], TextWriter.Null, TextWriter.Null));
        byte[] bytes = File.ReadAllBytes(prefs);
        string[] entries = Directory.GetFileSystemEntries(folder);
        // The times are copied into an array now. A lazy query would read them after the fresh run
        // and compare them with themselves.
        DateTime[] written = [.. entries.Select(File.GetLastWriteTimeUtc)];
        // A folder's write time changes when an entry is added, removed or renamed, so this also
        // catches a file that was made and deleted again.
        DateTime folderWritten = Directory.GetLastWriteTimeUtc(folder);

        (int exit, string output, string error) = await Finish(Start(Dotnet, Program, "--build", build, "--fresh"));

        Assert.Equal(0, exit);
        Assert.Empty(error);
        Assert.Contains("preferences: none (--fresh: as on a new install, nothing is read or written)", output, StringComparison.Ordinal);
        GameContent content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"), Runner.BehaviourTypes());
        // Areas count from 0 and scene 0 comes before them, so area 0 is looked for as scene 1.
        // Finding all of them shows that the stored ticks were not used.
        Assert.All(new ContentFacts(content).AreaTicks(content.Build(build))!, a => Assert.Contains($"  scene {a.Area + 1} '{a.Scene}': ", output, StringComparison.Ordinal));
        Assert.Equal(entries, Directory.GetFileSystemEntries(folder));
        Assert.Equal(written, entries.Select(File.GetLastWriteTimeUtc));
        Assert.Equal(folderWritten, Directory.GetLastWriteTimeUtc(folder));
        Assert.Equal(bytes, File.ReadAllBytes(prefs));

        // The same run without --fresh reads that very file, and finds nothing left.
        (int again, string told, _) = await Finish(Start(Dotnet, Program, "--build", build));
        Assert.Equal(0, again);
        Assert.Contains($"nothing left to play: every area of build '{build}' is ticked by the values kept in '{prefs}'", told, StringComparison.Ordinal);
    }
}
