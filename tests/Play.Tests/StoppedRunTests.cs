using System.Diagnostics;
using System.Runtime.InteropServices;
using CleanAndCook.Platform.Preferences;

namespace CleanAndCook.Play.Tests;

/// <summary>
/// Runs stopped by a signal, and runs at once on one file, as processes of their own. Each stalls at a chosen point
/// of the store's work through its test stall (asked by <see cref="StartupHook"/>), which writes a marker file there and
/// waits until the test removes it or the run is asked to stop: what a signal or the other runs do lands in that gap
/// every time, never by luck of timing. Linux only: signals and the data folder's variable are Linux's.
/// </summary>
public sealed class StoppedRunTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cleanandcook-tests-" + Guid.NewGuid().ToString("N"));

    public StoppedRunTests() => Directory.CreateDirectory(DefaultFolder);

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static readonly string Program = Path.Combine(AppContext.BaseDirectory, "CleanAndCook.Play.dll");

    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private string DefaultFolder => Path.Combine(_temp, "data", "CleanAndCook");

    private string HotelFile => Path.Combine(DefaultFolder, "prefs-hotel.json");

    /// <summary>A run of the runner, started, with its output read as it comes.</summary>
    private sealed class Started(Process process) : IDisposable
    {
        private readonly Task<string> _output = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _error = process.StandardError.ReadToEndAsync();

        public int Id => process.Id;

        public async Task<(int Exit, string Output, string Error)> Ended()
        {
            await RunnerProcessTests.Ended(process);
            return (process.ExitCode, await _output, await _error);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
            process.Dispose();
        }
    }

    /// <summary>Starts the runner with <paramref name="args"/>, stalled at <paramref name="stall"/> ("POINT:N") when given, with its marker at <paramref name="marker"/>.</summary>
    private Started Start(string? stall, string? marker, Dictionary<string, string>? environment, params string[] args)
    {
        // A run started in the background of a shell without job control, as a CI job may be, inherits SIGINT
        // ignored, and a runtime never hears a signal ignored at its start: env puts the three back as a terminal has them.
        var start = new ProcessStartInfo("/usr/bin/env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["--default-signal=INT,TERM,HUP", Dotnet, Program, .. args])
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_temp, "data");
        start.Environment["HOME"] = Path.Combine(_temp, "home");
        if (stall is not null)
        {
            // The runner reads no stall of its own: this assembly's startup hook asks for it inside the run.
            start.Environment["DOTNET_STARTUP_HOOKS"] = typeof(StartupHook).Assembly.Location;
            start.Environment["CLEANANDCOOK_STORE_TEST_STALL"] = $"{stall}:{marker}";
        }
        foreach ((string name, string value) in environment ?? [])
        {
            start.Environment[name] = value;
        }
        return new Started(Process.Start(start)!);
    }

    /// <summary>Waits until the run has reached its stall and written <paramref name="marker"/>.</summary>
    private static async Task Reached(string marker, Started run)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(marker))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), "the run never reached its stall");
            await Task.Delay(10);
        }
        Assert.Equal(run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), await File.ReadAllTextAsync(marker));
    }

    private static string[] FlagsSaved(string output) =>
        [.. output.Split('\n').Where(l => l.Contains("finished: flag '", StringComparison.Ordinal) || l.Contains(", saved as the run ended", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("flag '", StringComparison.Ordinal) + 6)..].Split('\'')[0])];

    /// <summary>
    /// Each signal twice: in the middle of the play, while the second flag's save is stalled with its value held, and
    /// while a save waits for a lock that another run holds.
    /// </summary>
    public static TheoryData<string, int, string> Signals() => new()
    {
        { "SIGINT", 130, "mid-play" },
        { "SIGTERM", 143, "mid-play" },
        { "SIGHUP", 129, "mid-play" },
        { "SIGINT", 130, "in the lock wait" },
        { "SIGTERM", 143, "in the lock wait" },
        { "SIGHUP", 129, "in the lock wait" },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public async Task A_run_stopped_by_a_signal_saves_what_it_holds_says_so_and_exits_with_the_signals_code(string signal, int code, string when)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string marker = Path.Combine(_temp, "stalled");
        bool waiting = when == "in the lock wait";
        File.WriteAllText(HotelFile, "{}");
        // Another run that holds the lock and does not let go: a handle of this process.
        using FileStream? held = waiting ? new FileStream(HotelFile + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None) : null;
        using Started run = Start(waiting ? "lock-wait:1" : "save:2", marker, null, "--build", "hotel");

        await Reached(marker, run);
        Assert.Equal(0, NativeMethods.Kill(run.Id, signal switch { "SIGINT" => 2, "SIGTERM" => 15, _ => 1 }));
        (int exit, string output, string error) = await run.Ended();
        held?.Dispose();

        Assert.Equal(code, exit);
        Assert.Contains($"\nstopped by {signal} after ", output, StringComparison.Ordinal);
        Assert.Contains($"; the next run goes on from what is kept in '{HotelFile}'.\n", output, StringComparison.Ordinal);
        Assert.DoesNotContain("not saved", output, StringComparison.Ordinal);
        Assert.DoesNotContain("done in", output, StringComparison.Ordinal);
        // The value held when the signal came is saved: the flag being saved mid-play, or kept beside the locked file.
        string[] saved = FlagsSaved(output);
        Assert.Equal(waiting ? 1 : 2, saved.Length);
        IReadOnlyDictionary<string, int> values = FilePreferenceStore.ReadValues(HotelFile)!;
        Assert.Equal(saved.Order(StringComparer.Ordinal), values.Keys);
        Assert.Equal(waiting
            ? $"warning: Preferences file '{HotelFile}' is locked by another run, and this run is stopping, so it does not wait for the lock: the values it cannot merge into the file are kept beside it, and the next save that takes the lock merges them.\n"
            : "", error);
    }

    [Theory]
    [InlineData("a read-only file")]
    [InlineData("a data folder that cannot be made")]
    public async Task A_stopped_run_whose_flags_are_not_kept_tells_the_next_runs_start_and_the_next_run_starts_there(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string marker = Path.Combine(_temp, "stalled");
        string file = HotelFile;
        Dictionary<string, string>? environment = null;
        string[] args = ["--build", "hotel"];
        if (what == "a read-only file")
        {
            File.WriteAllText(file, "{}");
            File.SetUnixFileMode(file, UnixFileMode.UserRead);
        }
        else if (what == "a data folder that cannot be made")
        {
            string inTheWay = Path.Combine(_temp, "in-the-way");
            File.WriteAllText(inTheWay, "");
            environment = new() { ["XDG_DATA_HOME"] = inTheWay };
            file = Path.Combine(inTheWay, "CleanAndCook", "prefs-hotel.json");
        }
        (int Exit, string Output, string Error) stopped;
        using (Started run = Start("save:2", marker, environment, args))
        {
            await Reached(marker, run);
            Assert.Equal(0, NativeMethods.Kill(run.Id, 15));
            stopped = await run.Ended();
        }
        using Started next = Start(null, null, environment, args);
        (int exit, string output, _) = await next.Ended();

        Assert.Equal(143, stopped.Exit);
        // There may be no file to start from, as where its folder cannot be made.
        Assert.Contains($"; '{file}' is not written, so the next run starts as this one did.\n", stopped.Output, StringComparison.Ordinal);
        Assert.Equal(0, exit);
        // The next run plays from the same start: the areas the stopped one finished come first again.
        string[] before = FlagsSaved(stopped.Output);
        Assert.Equal(2, before.Length);
        Assert.Equal(before, FlagsSaved(output).Take(2));
    }

    /// <summary>The run stalled in the gap between making its new file and locking it, as the runtime's locking has it.</summary>
    public static TheoryData<string, string> Gaps() => new()
    {
        // Its first save's new file, written before the lock.
        { "locking on", "draft-made:1" },
        // Where a lock holds nothing, the save keeps its values pending: the new file of its second write becomes the pending file.
        { "locking off", "draft-made:2" },
    };

    [Theory]
    [MemberData(nameof(Gaps))]
    public async Task Runs_at_once_on_one_file_never_remove_a_new_file_that_another_live_run_is_making(string locking, string stall)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string marker = Path.Combine(_temp, "stalled");
        Dictionary<string, string>? off = locking == "locking off" ? new() { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" } : null;
        using Started stalled = Start(stall, marker, off, "--scene", "hotellobby");
        await Reached(marker, stalled);

        // Others save the same flag meanwhile, each taking the lock and clearing what killed runs left.
        Started[] others = [.. Enumerable.Range(0, 3).Select(_ => Start(null, null, null, "--scene", "hotellobby"))];
        try
        {
            foreach ((int exit, string output, string error) in await Task.WhenAll(others.Select(o => o.Ended())))
            {
                Assert.True(exit == 0, error);
                Assert.Contains("finished: flag 'lobby' = 1", output, StringComparison.Ordinal);
            }
        }
        finally
        {
            Array.ForEach(others, o => o.Dispose());
        }
        File.Delete(marker);
        (int stalledExit, string stalledOutput, string stalledError) = await stalled.Ended();

        Assert.Equal(0, stalledExit);
        Assert.Contains("scene 'hotellobby' finished: flag 'lobby' = 1\n", stalledOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("not saved", stalledOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("Could not save", stalledError, StringComparison.Ordinal);
        Assert.Equal(1, FilePreferenceStore.ReadValues(HotelFile)!["lobby"]);
        Assert.Empty(Directory.GetFiles(DefaultFolder, "*.tmp"));
    }

    [Fact]
    public async Task A_run_given_the_stall_by_its_environment_alone_neither_stalls_nor_writes_its_marker()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string marker = Path.Combine(_temp, "stalled");
        var stall = new Dictionary<string, string> { ["CLEANANDCOOK_STORE_TEST_STALL"] = $"save:1:{marker}" };
        using Started run = Start(null, null, stall, "--scene", "hotellobby");
        var clock = Stopwatch.StartNew();

        (int exit, string output, string error) = await run.Ended();

        Assert.True(exit == 0, error);
        Assert.Contains("scene 'hotellobby' finished: flag 'lobby' = 1\n", output, StringComparison.Ordinal);
        Assert.False(File.Exists(marker));
        Assert.Empty(Directory.GetFiles(_temp, "stalled*"));
        // A stall lasts a minute when nobody removes its marker.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the run took {clock.Elapsed}");
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        public static extern int Kill(int process, int signal);
    }
}
